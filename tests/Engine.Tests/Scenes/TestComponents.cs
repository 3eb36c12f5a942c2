/*
 * Component types for scene tests, attached to objects by a "type" name in scene JSON and
 * inspected once the scene is loaded. KindsHolder is the wide target whose fields a scene's
 * "fields" block fills, including references to assets, scene objects and other components.
 * CallRecorder turns invoked operations into text entries in call order, so a test can compare
 * what ran and with which argument. CreationProbe stores what it sees of a peer at the moment its
 * creation callback runs.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Scenes;

public enum Axis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 3,
}

/// <summary>
/// Members are separate bits, so they combine without clashing: Left with Top is 1 + 4 = 5.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

[Serializable]
public class Waypoint
{
    public string Label = "";
    public Vector3 Position;
    public float Wait = 1f;
    public SceneObject? Marker;
}

[Serializable]
public struct Range
{
    public float Min;
    public float Max;
}

/// <summary>One field of every value kind a scene file can set.</summary>
public class KindsHolder : Component
{
    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public byte Small;
    public bool Flag;
    public string? Text;
    public Axis Axis;
    public Sides Sides;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    /// <summary>
    /// Starts as identity because a default quaternion is all zeros, which is no rotation.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public RectF Area;
    public Color Tint;
    public Color32 Tint32;
    public int[]? Numbers;
    public List<string>? Names;
    public List<Vector3>? Points;
    public Waypoint? Point;
    public Waypoint[]? Route;
    public Range Limits;
    public SceneObject? Other;
    public Transform? OtherTransform;
    public Component? AnyComponent;
    public KindsHolder? Peer;
    public List<KindsHolder>? Peers;
    public SceneObject? Template;
    public Texture? Picture;
    public Asset? AnyAsset;
    public Mesh? Shape;
    public FontAsset? Font;
    public TextAsset? Notes;
    public Material? Paint;
    public SceneEvent? Clicked;
    public SceneEvent<float>? Changed;

    [SceneField]
    private int hidden = 0;

    public int Hidden => hidden;

    /// <summary>Not scene data: a scene file cannot name it.</summary>
    public int Runtime { get; set; }
}

/// <summary>A listener target with operations of each argument kind; it records the calls.</summary>
public class CallRecorder : Component
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");

    public void SetFlag(bool on) => Calls.Add($"SetFlag {on}");

    public void SetCount(int n) => Calls.Add($"SetCount {n}");

    /// <summary>
    /// The invariant culture keeps the entry the same on any machine: 0.5 is recorded as "0.5", not
    /// "0,5".
    /// </summary>
    public void SetLevel(float v) => Calls.Add($"SetLevel {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void Say(string s) => Calls.Add($"Say {s}");

    /// <summary>
    /// Reads the name of its argument, so the argument must not be null.
    /// </summary>
    public void Point(SceneObject o) => Calls.Add($"Point {o.Name}");

    public void Pick(KindsHolder h) => Calls.Add($"Pick {h.SceneObject.Name}");

    private void Secret() => Calls.Add("Secret");
}

public class Base : Component
{
}

public class Derived : Base
{
}

/// <summary>Requires a <see cref="CallRecorder"/>: adding it adds one first.</summary>
[RequiresComponent(typeof(CallRecorder))]
public class NeedsRecorder : Component
{
    public int Level;
}

/// <summary>Counts creation callbacks to check they run after the whole scene is built.</summary>
public class CreationProbe : Component
{
    public KindsHolder? Peer;
    /// <summary>
    /// Three outcomes stay apart: -1 means the callback has not run, -2 that it ran without a peer,
    /// and other values are the peer's Count at that time.
    /// </summary>
    public int PeerCountAtCreation = -1;

    /// <summary>
    /// If a scene gives the peer a Count of 7, a stored 7 shows that the peer's fields were filled
    /// before this callback; a 0 would show the callback came too early.
    /// </summary>
    protected internal override void OnCreated() => PeerCountAtCreation = Peer?.Count ?? -2;
}
