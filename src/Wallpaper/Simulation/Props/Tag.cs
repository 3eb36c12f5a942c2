namespace com.tresk;

/// <summary>
/// Tags of physics objects. A value's name is the engine tag text, so a component with a tag setting
/// finds or tests objects by the tag of that name ("Untagged", "Throwable", "Wall").
/// </summary>
public enum Tag
{
    /// <summary>The engine's default tag.</summary>
    Untagged = 0,

    /// <summary>Objects that shakes may push.</summary>
    Throwable = 1,

    /// <summary>Walls; the ragdoll's wall-hit effects test contacts against it.</summary>
    Wall = 2,
}
