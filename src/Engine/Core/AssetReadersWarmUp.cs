using System.Text;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine;

/// <summary>
/// The first read of an animator controller, pipeline, render texture or model file in a process
/// costs tens of milliseconds beyond the read itself: the JSON serializer sets up its converters and
/// each type's metadata, and the readers' code and the framework's generic code they use are
/// compiled for the first time. <see cref="Start"/> reads one small file of each kind on a background
/// thread, so that this is paid on another core while the window opens and the start scene runs,
/// not inside the first theme's load. The files are made here; nothing read is kept.
/// </summary>
public static class AssetReadersWarmUp
{
    private const string Controller = """
        {
          "Parameters": [ { "Name": "Go", "Type": "Bool" }, { "Name": "Speed", "Type": "Float", "Default": 1 } ],
          "Clips": [ { "Name": "idle", "Length": 1, "Loop": true,
                       "Curves": [ { "Path": "", "Property": "localPosition", "Interpolation": "Linear",
                                     "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 1, 0] } ] } ],
                       "Events": [ { "Time": 0.5, "Operation": "Noop" } ] },
                     { "Name": "run", "Length": 1, "Loop": false } ],
          "Layers": [ { "DefaultState": "Idle",
                        "States": [ { "Name": "Idle", "Clip": "idle", "SpeedParameter": "Speed",
                                      "Transitions": [ { "To": "Run", "HasExitTime": false,
                                                         "Conditions": [ { "Parameter": "Go", "Mode": "If" } ] } ] },
                                    { "Name": "Run", "Clip": "run" } ],
                        "AnyStateTransitions": [] } ]
        }
        """;

    private const string Pipeline = """{ "renderScale": 1, "antiAliasing": 1, "shadows": false, "postEffects": false, "additionalLights": 0 }""";

    private const string RenderTextureFile = """{ "width": 1, "height": 1, "format": "Argb32", "depthBuffer": false }""";

    private const string Model = "v 0 0 0\nv 1 0 0\nv 0 1 0\nvn 0 0 1\nvt 0 0\nvt 1 0\nvt 0 1\nf 1/1/1 2/2/1 3/3/1\n";

    private static Task<int>? running;

    /// <summary>Starts the warm-up once per process; later calls answer the same task, whose result is <see cref="Run"/>'s.</summary>
    public static Task<int> Start() => running ??= Task.Run(Run);

    /// <summary>Reads the files on the calling thread; answers how many of them a reader refused (0 unless a format changed under them).</summary>
    public static int Run()
    {
        int refused = 0;
        Read(ref refused, () => AnimationAssets.ReadController("warm-up.controller", Encoding.UTF8.GetBytes(Controller)));
        Read(ref refused, () => RenderPipelineAsset.FromJson("warm-up", Encoding.UTF8.GetBytes(Pipeline)));
        Read(ref refused, () => RenderTextureAssets.Read("warm-up.rendertexture", Encoding.UTF8.GetBytes(RenderTextureFile)));
        Read(ref refused, () => ObjReader.Read(Encoding.UTF8.GetBytes(Model)));
        return refused;
    }

    private static void Read(ref int refused, Func<object> read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Only the head start is lost: the first real read pays the cost and reports its own errors.
            refused++;
        }
    }
}
