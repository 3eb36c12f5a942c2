// Types that exist only to be read by ReaderTests: each names Fixture.Target in one way.
#pragma warning disable CS0649, CS0169, CA1823

using LiveWallpaper.Engine.Input;

namespace Fixture.Target
{
    public class Thing
    {
        public static int Count { get; set; }

        public static void Touch()
        {
        }
    }

    [AttributeUsage(AttributeTargets.All)]
    public sealed class MarkAttribute : System.Attribute
    {
    }
}

namespace Fixture.BaseType
{
    public class Derived : Fixture.Target.Thing
    {
    }
}

namespace Fixture.FieldType
{
    public class Holder
    {
        /// <summary>
        /// The field's declared type is the only mention of Thing, so a reader has to look at
        /// fields as well as method code.
        /// </summary>
        private Fixture.Target.Thing? held;
    }
}

namespace Fixture.Signature
{
    public static class Taker
    {
        /// <summary>
        /// Thing appears only as the element type of an array parameter; returning object keeps it
        /// out of the return type.
        /// </summary>
        public static object Take(Fixture.Target.Thing[] things) => things;
    }
}

namespace Fixture.MethodBody
{
    public static class Caller
    {
        public static int Call()
        {
            Fixture.Target.Thing.Touch();
            return 1;
        }
    }
}

namespace Fixture.GenericArgument
{
    public static class Lists
    {
        /// <summary>
        /// Here Thing is only a type argument inside the method body, reached by unwrapping List.
        /// Anything but such a list, null included, gives 0.
        /// </summary>
        public static int Count(object o) => o is List<Fixture.Target.Thing> list ? list.Count : 0;
    }
}

namespace Fixture.Attributes
{
    [Fixture.Target.Mark]
    public class Marked
    {
    }
}

namespace Fixture.Nested
{
    public class Outer
    {
        public class Inner
        {
            /// <summary>
            /// A nested type carries no namespace of its own in metadata, so this use has to be
            /// credited through Outer.
            /// </summary>
            public int Read() => Fixture.Target.Thing.Count;
        }
    }
}

namespace Fixture.Lambda
{
    public static class Later
    {
        /// <summary>
        /// Thing is touched inside the lambda, not in Make's own statements; the empty
        /// StringBuilder adds 0 and a reference outside the fixture.
        /// </summary>
        public static Func<int> Make() => () => Fixture.Target.Thing.Count + new System.Text.StringBuilder().Length;
    }
}

namespace Fixture.CycleA
{
    public class A
    {
        public Fixture.CycleB.B? Other;
    }
}

namespace Fixture.CycleB
{
    public class B
    {
        /// <summary>
        /// Closes the cycle with CycleA from a method body, while the other direction is a field.
        /// </summary>
        public int Read() => new Fixture.CycleA.A().GetHashCode();
    }
}

namespace Fixture.HubCycle
{
    public class C
    {
        /// <summary>
        /// Forms a cycle with Hub, field against field.
        /// </summary>
        public Fixture.Hub.H? Hub;
    }
}

namespace Fixture.Hub
{
    public class H
    {
        public Fixture.HubCycle.C? Back;
    }
}
