using System.Text.Json;
using System.Text.Json.Serialization;
using LiveWallpaper.Engine.Assets;

namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// Reads animator controllers from package files: <c>assets/name.controller</c> is a JSON object with
/// the public fields of <see cref="AnimatorController"/> (parameters, layers, clips inline). Comments
/// and trailing commas are allowed, unknown members are refused, enum values are written by name.
/// Scene files reach a controller with <c>"Controller": {"asset": "assets/robot.controller"}</c>.
/// </summary>
public static class AnimationAssets
{
    public const string ControllerExtension = ".controller";

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        TypeInfoResolver = EngineJsonContext.Default,
    };

    /// <summary>Called once when the engine is loaded (<c>BuiltInAssetKinds</c>).</summary>
    internal static void RegisterLoaders()
    {
        AssetLoaders.Register(typeof(AnimatorController), ControllerExtension, (path, data) => ReadController(path, data));
    }

    /// <summary>A controller from the JSON bytes of <paramref name="path"/>; throws <see cref="FormatException"/> saying where the file is wrong.</summary>
    public static AnimatorController ReadController(string path, byte[] data)
    {
        AnimatorController? controller;
        try
        {
            controller = JsonSerializer.Deserialize<AnimatorController>(data, options);
        }
        catch (JsonException e)
        {
            string where = e.Path != null ? $" at {e.Path}" : string.Empty;
            string line = e.LineNumber is long l ? $" (line {l + 1})" : string.Empty;
            throw new FormatException($"{path}: not an animator controller{where}{line}: {FirstSentence(e.Message)}", e);
        }
        if (controller == null) throw new FormatException($"{path}: the file holds null, not an animator controller");
        if (string.IsNullOrEmpty(controller.Name)) controller.Name = Path.GetFileNameWithoutExtension(path);
        controller.SourcePath = path;
        var problems = Check(controller);
        if (problems.Count > 0) throw new FormatException($"{path}: " + string.Join("; ", problems));
        return controller;
    }

    /// <summary>Problems that make a controller unusable: missing names, lists or key values.</summary>
    public static List<string> Check(AnimatorController controller)
    {
        var problems = new List<string>();
        if (controller.Layers == null || controller.Parameters == null || controller.Clips == null)
        {
            problems.Add("Layers, Parameters and Clips must be lists (or left out)");
            return problems;
        }
        for (int i = 0; i < controller.Clips.Count; i++)
        {
            var clip = controller.Clips[i];
            if (clip == null) { problems.Add($"Clips[{i}] is null"); continue; }
            if (string.IsNullOrEmpty(clip.Name)) problems.Add($"Clips[{i}] has no Name");
            for (int c = 0; c < (clip.Curves?.Count ?? 0); c++)
            {
                var curve = clip.Curves![c];
                if (curve?.Keys == null) { problems.Add($"Clips[{i}].Curves[{c}] has no Keys"); continue; }
                for (int k = 0; k < curve.Keys.Count; k++)
                {
                    if (curve.Keys[k]?.Value == null) problems.Add($"Clips[{i}].Curves[{c}].Keys[{k}] has no Value");
                }
            }
        }
        for (int i = 0; i < controller.Layers.Count; i++)
        {
            var layer = controller.Layers[i];
            if (layer?.States == null) { problems.Add($"Layers[{i}] has no States"); continue; }
            for (int s = 0; s < layer.States.Count; s++)
            {
                if (layer.States[s] == null || string.IsNullOrEmpty(layer.States[s].Name)) problems.Add($"Layers[{i}].States[{s}] has no Name");
            }
        }
        return problems;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }
}
