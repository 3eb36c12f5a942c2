/*
 * Turns a clip's curves, which name their targets as text, into direct writes on the objects under
 * one animator. ClipBinding.Bind has CurveRuntime.Bind find the object, the property or component
 * member and the keys of each curve; a curve that fails is logged and left out while the others
 * still play. Each frame Write samples the curves at a clip time and stores the results. To blend
 * into a clip, CaptureRotations must run first, and then Write with a weight mixes rotations from
 * the captured ones.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Tweening;

namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// A clip bound to one animator's objects: each curve resolved once to what it writes, its keys
/// flattened into arrays, so that sampling and writing each frame allocate nothing.
/// </summary>
internal sealed class ClipBinding
{
    private ClipBinding(AnimationClip clip, CurveRuntime[] curves, AnimationEvent[] events, float length)
    {
        Clip = clip;
        Curves = curves;
        Events = events;
        Length = length;
        EventArgs = new object?[events.Length][];
    }

    public AnimationClip Clip { get; }

    public CurveRuntime[] Curves { get; }

    /// <summary>The clip's events in time order.</summary>
    public AnimationEvent[] Events { get; }

    /// <summary>The argument array of each event, boxed once on first use.</summary>
    public object?[]?[] EventArgs { get; }

    public float Length { get; }

    /// <summary>
    /// Keys and length are copied here, so later changes to them in the clip need a new binding to
    /// show.
    /// </summary>
    public static ClipBinding Bind(AnimationClip clip, Animator animator)
    {
        var curves = new List<CurveRuntime>();
        foreach (var c in clip.Curves)
        {
            var rt = CurveRuntime.Bind(c, animator, out string? problem);
            if (rt != null) curves.Add(rt);
            else animator.Log.Warning($"Animator - clip '{clip.Name}': the curve '{Describe(c)}' is skipped: {problem}.", animator.SceneObject);
        }
        // Events without an operation are dropped. The sort is stable, so events at the same time
        // keep their order in the clip.
        var events = clip.Events.Where(e => !string.IsNullOrEmpty(e.Operation)).OrderBy(e => e.Time).ToArray();
        return new ClipBinding(clip, curves.ToArray(), events, clip.EffectiveLength);
    }

    /// <summary>
    /// Names a curve for the log, for instance 'Arm/Hand:localPosition' for a property curve with a
    /// path, or just component and member for one on the animator's own object.
    /// </summary>
    private static string Describe(AnimationCurve c)
    {
        string what = !string.IsNullOrEmpty(c.Property) ? c.Property : c.Component + "." + c.Member + (string.IsNullOrEmpty(c.MaterialProperty) ? "" : "." + c.MaterialProperty);
        return (string.IsNullOrEmpty(c.Path) ? "" : c.Path + ":") + what;
    }

    /// <summary>Writes every curve's value at <paramref name="time"/> seconds of the clip.</summary>
    public void Write(float time)
    {
        // Curves write in clip order, so when two of them drive the same value the later one wins.
        for (int i = 0; i < Curves.Length; i++) Curves[i].Write(time);
    }

    /// <summary>Remembers the rotation each rotation curve's object has now, for a blend into the clip.</summary>
    public void CaptureRotations()
    {
        for (int i = 0; i < Curves.Length; i++) Curves[i].CaptureRotation();
    }

    /// <summary>Like <see cref="Write(float)"/>, with rotations <paramref name="weight"/> of the way (0 to 1) from the remembered ones to the clip's.</summary>
    public void Write(float time, float weight)
    {
        for (int i = 0; i < Curves.Length; i++) Curves[i].Write(time, weight);
    }
}

/// <summary>
/// Where a curve's value goes. Bind chooses it once, and Write switches on it; only LocalEuler and
/// LocalRotation take part in blending.
/// </summary>
internal enum CurveTarget
{
    LocalPosition,
    LocalEuler,
    LocalRotation,
    LocalScale,
    Active,
    Member,
    MaterialFloat,
    MaterialVector,
}

internal sealed class CurveRuntime
{
    private CurveTarget target;
    private Transform transform = null!;
    /// <summary>
    /// Set only when the target is Member; it converts the sampled vector and assigns it to the
    /// bound component.
    /// </summary>
    private Action<Vector4>? memberSetter;
    /// <summary>
    /// Set only for the two material targets. It is called at each write, so a material swapped on
    /// the component is followed and a null one is skipped.
    /// </summary>
    private Func<Material?>? materialGetter;
    private string materialProperty = string.Empty;
    /// <summary>
    /// Floats stored per key: 1, 3 or 4. Key i starts at i * width in the values array.
    /// </summary>
    private int width;
    private float[] times = Array.Empty<float>();
    private float[] values = Array.Empty<float>();
    private CurveInterpolation interpolation;
    /// <summary>
    /// The rotation at the last capture. It stays fixed during a blend, so the weight measures
    /// progress from a steady start.
    /// </summary>
    private Quaternion blendFrom = Quaternion.Identity;
    /// <summary>
    /// The clip rotation used by the last blended write, with the sign chosen for it; meaningful
    /// only while hasBlendTo is true.
    /// </summary>
    private Quaternion blendTo;
    private bool hasBlendTo;

    public static CurveRuntime? Bind(AnimationCurve curve, Animator animator, out string? problem)
    {
        problem = null;
        // An empty path means the animator's own object.
        Transform? tr = string.IsNullOrEmpty(curve.Path) ? animator.Transform : animator.Transform.Find(curve.Path);
        if (tr == null)
        {
            problem = $"no object at the path '{curve.Path}'";
            return null;
        }
        var rt = new CurveRuntime { transform = tr, interpolation = curve.Interpolation };
        if (!string.IsNullOrEmpty(curve.Property))
        {
            switch (curve.Property)
            {
                case "localPosition": rt.target = CurveTarget.LocalPosition; rt.width = 3; break;
                case "localEulerAngles": rt.target = CurveTarget.LocalEuler; rt.width = 3; break;
                case "localRotation": rt.target = CurveTarget.LocalRotation; rt.width = 4; break;
                case "localScale": rt.target = CurveTarget.LocalScale; rt.width = 3; break;
                // Forced to step, so the state switches exactly at a key and not halfway between
                // two keys.
                case "active": rt.target = CurveTarget.Active; rt.width = 1; rt.interpolation = CurveInterpolation.Step; break;
                default:
                    problem = $"unknown property '{curve.Property}' (known: localPosition, localEulerAngles, localRotation, localScale, active)";
                    return null;
            }
        }
        else if (!BindMember(curve, tr.SceneObject, rt, out problem))
        {
            return null;
        }
        // Must come after the target and width are set, because they decide how many values each
        // key needs.
        if (!rt.FillKeys(curve, out problem)) return null;
        return rt;
    }

    /// <summary>
    /// Resolves a component member, or a material property reached through that member. The
    /// component is matched by its exact type name, simple or full, and not by a base class; the
    /// first match on the object wins.
    /// </summary>
    private static bool BindMember(AnimationCurve curve, SceneObject obj, CurveRuntime rt, out string? problem)
    {
        problem = null;
        Component? comp = null;
        foreach (var c in obj.Components)
        {
            var t = c.GetType();
            if (t.Name == curve.Component || t.FullName == curve.Component) { comp = c; break; }
        }
        if (comp == null)
        {
            problem = $"no component '{curve.Component}' on '{obj.Name}'";
            return false;
        }
        MemberInfo? member = FindMember(comp.GetType(), curve.Member);
        if (member == null)
        {
            problem = $"{comp.GetType().Name} has no field or property '{curve.Member}'";
            return false;
        }
        Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (!string.IsNullOrEmpty(curve.MaterialProperty))
        {
            if (!typeof(Material).IsAssignableFrom(memberType))
            {
                problem = $"{comp.GetType().Name}.{curve.Member} holds no material";
                return false;
            }
            // A property's getter is bound directly; compiling an expression costs a theme's first
            // load several milliseconds more and gives the same call.
            rt.materialGetter = member is PropertyInfo { GetMethod: { IsStatic: false } getter }
                ? (Func<Material?>)Delegate.CreateDelegate(typeof(Func<Material?>), comp, getter)
                : Expression.Lambda<Func<Material?>>(Access(comp, member)).Compile();
            rt.materialProperty = curve.MaterialProperty;
            // The first key as listed decides between float and vector. A curve without keys gets
            // 1 here and is rejected later by FillKeys.
            int w = curve.Keys.Count > 0 ? curve.Keys[0].Value.Length : 1;
            rt.target = w == 1 ? CurveTarget.MaterialFloat : CurveTarget.MaterialVector;
            rt.width = w == 1 ? 1 : 4;
            return true;
        }
        var (convert, width) = Converter(memberType);
        if (convert == null)
        {
            problem = $"{comp.GetType().Name}.{curve.Member} is of type {memberType.Name}, which curves cannot animate";
            return false;
        }
        // A property without a setter or a readonly field is refused here, because building the
        // assignment below would throw.
        if (member is PropertyInfo pi && pi.SetMethod == null || member is FieldInfo { IsInitOnly: true })
        {
            problem = $"{comp.GetType().Name}.{curve.Member} cannot be written";
            return false;
        }
        // Builds the equivalent of v => component.member = convert(v). The component is a constant
        // in it, so the setter serves this one instance, and writing each frame needs no
        // reflection or boxing.
        var v = Expression.Parameter(typeof(Vector4), "v");
        var body = Expression.Assign(Access(comp, member), Expression.Call(convert, v));
        rt.memberSetter = Expression.Lambda<Action<Vector4>>(body, v).Compile();
        rt.target = CurveTarget.Member;
        rt.width = width;
        return true;
    }

    private static MemberExpression Access(Component comp, MemberInfo member)
    {
        var instance = Expression.Constant(comp);
        return member is FieldInfo fi ? Expression.Field(instance, fi) : Expression.Property(instance, (PropertyInfo)member);
    }

    /// <summary>
    /// Walks up the base classes one level at a time, because reflection on a derived type does not
    /// return the private members of its bases. A member on the more derived class hides one of the
    /// same name below it.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f != null) return f;
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (p != null) return p;
        }
        return null;
    }

    /// <summary>
    /// Picks the conversion from the sampled vector to the member's type, with the number of values
    /// a key must hold. A null method means curves cannot drive that type.
    /// </summary>
    private static (MethodInfo? convert, int width) Converter(Type t)
    {
        string? name = t == typeof(float) ? nameof(ToFloat)
            : t == typeof(int) ? nameof(ToInt)
            : t == typeof(bool) ? nameof(ToBool)
            : t == typeof(Color) ? nameof(ToColor)
            : t == typeof(Vector3) ? nameof(ToVector3)
            : t == typeof(Vector4) ? nameof(ToVector4)
            : t == typeof(Quaternion) ? nameof(ToQuaternion)
            : null;
        if (name == null) return (null, 0);
        int width = t == typeof(Vector3) ? 3 : t == typeof(Color) || t == typeof(Vector4) || t == typeof(Quaternion) ? 4 : 1;
        // The lookup asks for private static methods only; a converter made public would no longer
        // be found, and its type would be reported as one that cannot be animated.
        return (typeof(CurveRuntime).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic), width);
    }

    private static float ToFloat(Vector4 v) => v.X;

    /// <summary>
    /// Rounds to the nearest integer with halves going to the even one, so 2.5 gives 2 and 3.5
    /// gives 4.
    /// </summary>
    private static int ToInt(Vector4 v) => (int)MathF.Round(v.X);

    private static bool ToBool(Vector4 v) => v.X > 0.5f;

    private static Color ToColor(Vector4 v) => Color.FromVector4(v);

    private static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector4 ToVector4(Vector4 v) => v;

    /// <summary>
    /// Member curves are interpolated component by component, which shortens a quaternion between
    /// keys, so the length is restored here.
    /// </summary>
    private static Quaternion ToQuaternion(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));

    /// <summary>
    /// Sorts the keys by time and flattens them; Sample relies on that order. Two keys of width 3
    /// give six floats, the second key starting at index 3. Values beyond the width are ignored.
    /// </summary>
    private bool FillKeys(AnimationCurve curve, out string? problem)
    {
        problem = null;
        if (curve.Keys.Count == 0)
        {
            problem = "it has no keys";
            return false;
        }
        var keys = curve.Keys.OrderBy(k => k.Time).ToArray();
        times = new float[keys.Length];
        values = new float[keys.Length * width];
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // A key that is too short rejects the whole curve, except that a material vector may
            // have three values; its fourth is then filled with 1.
            if (k.Value.Length < width && !(target == CurveTarget.MaterialVector && k.Value.Length >= 3))
            {
                problem = $"the key at {k.Time} s has {k.Value.Length} values, {width} needed";
                return false;
            }
            times[i] = k.Time;
            for (int j = 0; j < width; j++) values[i * width + j] = j < k.Value.Length ? k.Value[j] : 1f;
        }
        return true;
    }

    /// <summary>The curve's value at <paramref name="time"/> seconds, clamped to its first and last key.</summary>
    public Vector4 Sample(float time)
    {
        int n = times.Length;
        if (n == 1 || time <= times[0]) return Key(0);
        // Past these two checks the time lies between the first and last key, so the search below
        // has a key on either side.
        if (time >= times[n - 1]) return Key(n - 1);
        int lo = 0, hi = n - 1;
        // Keeps times[lo] <= time < times[hi] while halving the range. With keys at 0, 1 and 3 and
        // time 1.5, lo ends at 1 and hi at 2, so s is 0.5 / 2 = 0.25. When keys share a time, the
        // last of them becomes lo, which makes a jump.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = times[hi] - times[lo];
        float s = span > 0f ? (time - times[lo]) / span : 1f;
        switch (interpolation)
        {
            case CurveInterpolation.Step: return Key(lo);
            // Eases in and out with zero slope at both keys: 0.25 becomes 0.0625 * 2.5 = 0.15625,
            // while 0.5 stays 0.5.
            case CurveInterpolation.Smooth: s = s * s * (3f - 2f * s); break;
        }
        if (target == CurveTarget.LocalRotation)
        {
            var a = Key(lo);
            var b = Key(hi);
            var q = TweenApply.SlerpUnclamped(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        // Euler angles are mixed as plain numbers, so keys at 350 and 10 degrees turn back through
        // 180 instead of crossing 360.
        return Vector4.Lerp(Key(lo), Key(hi), s);
    }

    /// <summary>
    /// Components beyond the width are zero, and a single value sits in X, where the writers and
    /// converters read it.
    /// </summary>
    private Vector4 Key(int i)
    {
        int o = i * width;
        return width switch
        {
            1 => new Vector4(values[o], 0, 0, 0),
            3 => new Vector4(values[o], values[o + 1], values[o + 2], 0),
            _ => new Vector4(values[o], values[o + 1], values[o + 2], values[o + 3]),
        };
    }

    public void CaptureRotation()
    {
        if (target is CurveTarget.LocalEuler or CurveTarget.LocalRotation && !transform.SceneObject.IsGone) blendFrom = transform.LocalRotation;
        // Forgets the side chosen in the previous blend, so the next blended write starts out the
        // short way from the new entry rotation.
        hasBlendTo = false;
    }

    /// <summary>Writes the value at <paramref name="time"/>; a rotation only <paramref name="weight"/> of the way from the remembered one.</summary>
    public void Write(float time, float weight)
    {
        // Targets other than rotations ignore the weight, and a finished blend writes the clip's
        // own value.
        if (target is not (CurveTarget.LocalEuler or CurveTarget.LocalRotation) || weight >= 1f)
        {
            Write(time);
            return;
        }
        if (transform.SceneObject.IsGone) return;
        Vector4 v = Sample(time);
        // Both rotation forms become a unit quaternion, so that the dot products below are
        // cosines.
        Quaternion to = Quaternion.Normalize(target == CurveTarget.LocalEuler ? Angles.FromEuler(new Vector3(v.X, v.Y, v.Z)) : new Quaternion(v.X, v.Y, v.Z, v.W));
        // The target keeps to one side from frame to frame (the short way from the entry rotation at
        // first): a shortest-path pick each frame would flip to the other way round when the clip's
        // rotation passes opposite the entry one, and the object would jump half a turn.
        if (Quaternion.Dot(hasBlendTo ? blendTo : blendFrom, to) < 0f) to = -to;
        // Stored after the sign choice, so the next frame is compared with the side used now.
        blendTo = to;
        hasBlendTo = true;
        transform.LocalRotation = SlerpOneWay(blendFrom, to, Math.Clamp(weight, 0f, 1f));
    }

    /// <summary>Slerp from <paramref name="a"/> towards <paramref name="b"/> as given, the long way round when their dot is negative.</summary>
    private static Quaternion SlerpOneWay(Quaternion a, Quaternion b, float e)
    {
        // Rounding can push the dot slightly past 1, for which Acos would return NaN.
        float dot = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        // Near either end the sine below approaches zero and the division loses precision, so
        // nearly equal rotations are mixed linearly.
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, e));
        if (dot < -0.9995f) return a; // a full turn apart: the same rotation
        float theta = MathF.Acos(dot);
        float sin = MathF.Sin(theta);
        // The weights follow the arc at constant speed: with a dot of 0 and e at 0.5, theta is 90
        // degrees and both weights are about 0.707.
        float wa = MathF.Sin((1f - e) * theta) / sin;
        float wb = MathF.Sin(e * theta) / sin;
        return Quaternion.Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    public void Write(float time)
    {
        // The binding can outlive the objects it was bound to, so curves of a destroyed object do
        // nothing.
        if (transform.SceneObject.IsGone) return;
        Vector4 v = Sample(time);
        switch (target)
        {
            case CurveTarget.LocalPosition: transform.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case CurveTarget.LocalEuler: transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case CurveTarget.LocalRotation: transform.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
            case CurveTarget.LocalScale: transform.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            // Uses the same threshold as bool members: above 0.5 is on, and exactly 0.5 is off.
            case CurveTarget.Active: transform.SceneObject.SetActive(v.X > 0.5f); break;
            case CurveTarget.Member: memberSetter!(v); break;
            case CurveTarget.MaterialFloat: materialGetter!()?.SetFloat(materialProperty, v.X); break;
            case CurveTarget.MaterialVector: materialGetter!()?.SetVector(materialProperty, v); break;
        }
    }
}
