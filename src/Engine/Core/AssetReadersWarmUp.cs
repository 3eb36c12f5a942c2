using System.IO.Compression;
using System.Text;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;

namespace LiveWallpaper.Engine;

/// <summary>
/// The first read of an animator controller, pipeline, render texture, model, image or scene file or of a
/// theme package in a process costs tens of milliseconds beyond the read itself: the JSON serializer
/// sets up its converters and each type's metadata, the scene reader sets up the field tables of the
/// component types it meets, and the readers' code and the framework's generic code they use are
/// compiled for the first time. <see cref="Start"/> reads one small file of each kind, and one small
/// package zipped in memory, on three background threads, so that this is paid on other cores while
/// the session, the start scene and the window are set up, not inside the first theme's load. The
/// files are made here; nothing read is kept.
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

    // Two 2×2 images, RGBA and RGB, the two kinds of PNG themes hold.
    private const string RgbaImage = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    private const string RgbImage = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAAEklEQVR4nGP4z8DAAMIM/4EAAB/uBfsL2WiLAAAAAElFTkSuQmCC";

    private const string Manifest = """{ "scenes": ["scenes/WarmUp.scene"] }""";

    // The component types most themes use, with the kinds of field values scene files give them.
    private const string Scene = """
        {
          "objects": [
            {"id": "cam", "name": "Camera", "tag": "MainCamera", "position": [0, 0, -8], "rotation": [0, 0, 0], "scale": [1, 1, 1],
             "components": [{"type": "Camera", "fields": {"FieldOfView": 60, "BackgroundColor": "#101018", "FarClipPlane": 100}}]},
            {"id": "sun", "name": "Sun", "components": [{"type": "Light", "fields": {"Kind": "Directional", "Color": "#FFF0DA", "Intensity": 1.2, "Shadows": false}}]},
            {"id": "box", "name": "Box", "parent": "cam",
             "components": [{"type": "MeshRenderer", "fields": {"Mesh": {"primitive": "Cube"}, "SharedMaterials": [{"material": "lit"}]}},
                            {"type": "BoxCollider"}, {"type": "RigidBody", "fields": {"useGravity": false, "constraints": "FreezeRotation", "angularDrag": 0}}]},
            {"id": "model", "name": "Model",
             "components": [{"type": "MeshRenderer", "fields": {"Mesh": {"asset": "assets/warm-up.obj"}, "SharedMaterials": [{"material": "lit"}]}}, {"type": "SphereCollider"}]},
            {"id": "canvas", "name": "Canvas", "components": [{"type": "UiCanvas", "fields": {"referenceResolution": [1080, 1920]}}]},
            {"id": "label", "name": "Label", "parent": "canvas",
             "components": [{"type": "UiRect", "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1.0], "sizeDelta": [0, 60], "anchoredPosition": [0, -40]}},
                            {"type": "TextLabel", "fields": {"text": "warm-up", "fontSize": 40, "alignment": "UpperCenter", "color": "#FFD27A"}}]},
            {"id": "panel", "name": "Panel", "parent": "canvas", "components": [{"type": "UiRect"}, {"type": "UiImage", "fields": {"color": "#FFFFFF18"}}]}
          ],
          "materials": [
            {"id": "lit", "shader": "Lit", "colors": {"_Color": "#2A1B12", "_EmissionColor": [0, 0, 0]}, "floats": {"_Glossiness": 0.1}},
            {"id": "rgba", "shader": "Unlit", "textures": {"_MainTex": {"asset": "assets/warm-up-rgba.png"}}},
            {"id": "rgb", "shader": "Unlit", "textures": {"_MainTex": {"asset": "assets/warm-up-rgb.png", "scale": [3, 3]}}}
          ]
        }
        """;

    private static Task<int>? running;

    /// <summary>
    /// Starts the warm-up once per process, on three threads: the controller reader (the costliest
    /// first read) with the settings readers, the images, and the package. Later calls answer the same task,
    /// whose result is <see cref="Run"/>'s.
    /// </summary>
    public static Task<int> Start()
        => running ??= Task.WhenAll(Task.Run(ReadControllerAndSettings), Task.Run(ReadImages), Task.Run(ReadPackage)).ContinueWith(t => t.Result.Sum(), TaskScheduler.Default);

    /// <summary>Reads the files on the calling thread; answers how many of them a reader refused (0 unless a format changed under them).</summary>
    public static int Run() => ReadControllerAndSettings() + ReadImages() + ReadPackage();

    /// <summary>The images on their own thread, first: a theme's package reaches its images early, and their decoder is the slowest to start after the controller's.</summary>
    private static int ReadImages()
    {
        int refused = 0;
        Read(ref refused, () => Texture.Load("warm-up-rgba.png", Convert.FromBase64String(RgbaImage)));
        Read(ref refused, () => Texture.Load("warm-up-rgb.png", Convert.FromBase64String(RgbImage)));
        return refused;
    }

    private static int ReadControllerAndSettings()
    {
        int refused = 0;
        Read(ref refused, () => AnimationAssets.ReadController("warm-up.controller", Encoding.UTF8.GetBytes(Controller)));
        Read(ref refused, () => RenderPipelineAsset.FromJson("warm-up", Encoding.UTF8.GetBytes(Pipeline)));
        Read(ref refused, () => RenderTextureAssets.Read("warm-up.rendertexture", Encoding.UTF8.GetBytes(RenderTextureFile)));
        return refused;
    }

    /// <summary>
    /// A package zipped in memory, read the way a theme's package is (the zip, the manifest, the scene
    /// file, its model and images), then the first steps of a scene build that need no engine: its materials,
    /// the search for state behaviour classes, and a physics world of the physics library.
    /// </summary>
    private static int ReadPackage()
    {
        int refused = 0;
        Read(ref refused, () =>
        {
            var problems = new List<PackageProblem>();
            var contents = PackageContents.Read(ThemeStorage.FromZip(PackageBytes(), "warm-up"), problems)
                ?? throw new ThemePackageException("warm-up", problems);
            return SceneInstantiator.MakeMaterials(contents.Scenes[0], contents.Assets);
        });
        Read(ref refused, () => StateBehaviour.FindType("WarmUp") ?? typeof(StateBehaviour));
        Read(ref refused, () =>
        {
            using var world = new Jitter2.World();
            return world;
        });
        return refused;
    }

    private static byte[] PackageBytes()
    {
        using var zipped = new MemoryStream();
        using (var zip = new ZipArchive(zipped, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in new[]
            {
                (PackageManifest.EntryName, Encoding.UTF8.GetBytes(Manifest)), ("scenes/WarmUp.scene", Encoding.UTF8.GetBytes(Scene)), ("assets/warm-up.obj", Encoding.UTF8.GetBytes(Model)),
                ("assets/warm-up-rgba.png", Convert.FromBase64String(RgbaImage)), ("assets/warm-up-rgb.png", Convert.FromBase64String(RgbImage)),
            })
            {
                using var entry = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                entry.Write(bytes);
            }
        }
        return zipped.ToArray();
    }

    private static void Read(ref int refused, Func<object> read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or NotSupportedException or ThemePackageException)
        {
            // Only the head start is lost: the first real read pays the cost and reports its own errors.
            refused++;
        }
    }
}
