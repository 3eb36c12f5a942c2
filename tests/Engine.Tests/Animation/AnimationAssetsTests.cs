/*
 * Tests how animator controller files are read from JSON bytes into data classes, both directly
 * through AnimationAssets and through the loader that AssetLoaders finds for the type and path.
 * Robot is the valid sample that the two success tests share, while the failure test feeds short
 * broken documents and checks the error text.
 */
using System.Text;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Assets;

namespace Engine.Tests.Animation;

public class AnimationAssetsTests
{
    /// <summary>
    /// Deliberately looser than strict JSON: it has a comment, trailing commas and enums written by
    /// name, so the reader must accept all three.
    /// </summary>
    private const string Robot = """
        {
          // states, a bool and a clip with a curve and an event
          "Parameters": [ { "Name": "Open", "Type": "Bool" } ],
          "Clips": [ {
            "Name": "wave", "Length": 1, "Loop": true,
            "Curves": [ { "Path": "Arm", "Property": "localEulerAngles",
                          "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 0, 90] } ] } ],
            "Events": [ { "Time": 0.5, "Operation": "OnWave", "Argument": "Int", "IntValue": 2 } ],
          } ],
          "Layers": [ { "DefaultState": "Idle", "States": [
            { "Name": "Idle", "Transitions": [ { "To": "Wave", "Conditions": [ { "Parameter": "Open", "Mode": "If" } ] } ] },
            { "Name": "Wave", "Clip": "wave", "Behaviours": ["EnterRecorder"] },
          ] } ],
        }
        """;

    [Fact]
    public void ReadController_JsonWithCommentsAndNamedEnums_FillsTheDataClasses()
    {
        var c = AnimationAssets.ReadController("assets/robot.controller", Encoding.UTF8.GetBytes(Robot));
        // The JSON holds no controller name; it comes from the file name without folder and
        // extension.
        Assert.Equal("robot", c.Name);
        Assert.Equal(AnimatorParameterType.Bool, c.Parameters[0].Type);
        var clip = c.FindClip("wave")!;
        // The third number (z) of the key at time 1.
        Assert.Equal(90f, clip.Curves[0].Keys[1].Value[2]);
        Assert.Equal(AnimationEventArgument.Int, clip.Events[0].Argument);
        Assert.Equal(ConditionMode.If, c.Layers[0].States[0].Transitions[0].Conditions[0].Mode);
        Assert.Equal("EnterRecorder", c.Layers[0].States[1].Behaviours[0]);
    }

    /// <summary>
    /// In order: an unknown property, an enum name that does not exist, a state without its
    /// required name, and a root that is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "Layers": [], "Colour": 1 }""", "Colour")]
    [InlineData("""{ "Parameters": [ { "Name": "a", "Type": "Boolean" } ] }""", "Parameters")]
    [InlineData("""{ "Layers": [ { "States": [ { "Clip": "x" } ] } ] }""", "has no Name")]
    [InlineData("""[1, 2]""", "not an animator controller")]
    public void ReadController_BadFile_ThrowsFormatExceptionSayingWhere(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimationAssets.ReadController("assets/bad.controller", Encoding.UTF8.GetBytes(json)));
        // The path comes first, so a log line alone tells which file to mend.
        Assert.StartsWith("assets/bad.controller: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ControllerFiles_AreKnownToTheAssetLoaders()
    {
        var entry = AssetLoaders.Find(typeof(AnimatorController), "assets/robot.controller", out var problem);
        Assert.Null(problem);
        Assert.NotNull(entry);
        // Calls the loader that was found with real bytes, which proves the entry leads to a
        // working reader and not just to a matching extension.
        Assert.IsType<AnimatorController>(entry!.Loader("assets/robot.controller", Encoding.UTF8.GetBytes(Robot)));
    }
}
