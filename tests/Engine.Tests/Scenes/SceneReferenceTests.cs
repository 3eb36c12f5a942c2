/*
 * Loads scenes whose parts refer to each other by id and checks what those references become in a
 * running engine. The Wired scene serves three tests: resolving references, the moment of creation
 * callbacks, and copying a template. The others load one package twice, check which operations an
 * event may name, and fire wired events. Loading goes through ScenePackages, which starts a fresh
 * engine and asserts that the log holds only information entries; the refused operations are only
 * read, through ProblemsOf.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>References by id resolve to the live objects of the same load; templates stay out of the live scene.</summary>
public class SceneReferenceTests
{
    /// <summary>
    /// References run down and up the tree: A names its child B, which is listed later, B names A
    /// back, and Fish names itself and its child Fin. Peer gives no component, so the field's type
    /// picks KindsHolder although B lists CallRecorder first; AnyComponent names CallRecorder
    /// outright.
    /// </summary>
    private const string Wired = """
        {
          "objects": [
            { "id": "a", "name": "A", "components": [ { "type": "KindsHolder", "fields": {
                "Count": 5,
                "Other": { "ref": "b" }, "OtherTransform": { "ref": "b" },
                "Peer": { "ref": "b" }, "AnyComponent": { "ref": "b", "component": "CallRecorder" },
                "Peers": [ { "ref": "a" }, { "ref": "b" } ],
                "Template": { "ref": "fish" } } },
              { "type": "CreationProbe", "fields": { "Peer": { "ref": "b" } } } ] },
            { "id": "b", "name": "B", "parent": "a", "components": [ { "type": "CallRecorder" }, { "type": "KindsHolder", "fields": { "Count": 9, "Peer": { "ref": "a" } } } ] }
          ],
          "templates": [
            { "id": "fish", "name": "Fish", "components": [ { "type": "KindsHolder", "fields": { "Other": { "ref": "fin" }, "Peer": { "ref": "fin" }, "Template": { "ref": "fish" } } } ] },
            { "id": "fin", "name": "Fin", "parent": "fish", "position": [0, 1, 0], "components": [ { "type": "KindsHolder" } ] }
          ]
        }
        """;

    [Fact]
    public void References_ToObjectsTransformsComponentsAndTemplates_ResolveWithinTheLoad()
    {
        var (_, scene) = ScenePackages.LoadScene(Wired);
        var a = ScenePackages.Find(scene, "A");
        var b = ScenePackages.Find(scene, "B");
        var fish = ScenePackages.Find(scene, "Fish");
        var h = a.GetComponent<KindsHolder>()!;
        Assert.Same(b, h.Other);
        Assert.Same(b.Transform, h.OtherTransform);
        Assert.Same(b.GetComponent<KindsHolder>(), h.Peer);
        Assert.Same(b.GetComponent<CallRecorder>(), h.AnyComponent);
        Assert.Equal(new[] { h, b.GetComponent<KindsHolder>()! }, h.Peers);
        Assert.Same(fish, h.Template);
        Assert.Same(h, b.GetComponent<KindsHolder>()!.Peer); // a reference back up the tree
        Assert.True(fish.IsTemplate);
        Assert.Equal(new[] { fish }, scene.Templates);
        Assert.DoesNotContain(fish, scene.Roots);
        // The template is reachable through the scene, yet a search by name in the engine must not
        // return it.
        Assert.Null(fish.GetComponent<KindsHolder>()!.SceneObject.Engine.FindObject("Fish"));
    }

    /// <summary>
    /// The probe on A refers to B's KindsHolder, the only one with Count 9. A's own holder has 5,
    /// so a reference to the wrong holder would show.
    /// </summary>
    [Fact]
    public void CreationCallbacks_RunAfterTheWholeSceneIsBuilt()
    {
        var (_, scene) = ScenePackages.LoadScene(Wired);
        // B's KindsHolder is listed after A's probe, yet its fields are set when the probe is created.
        Assert.Equal(9, ScenePackages.Find(scene, "A").GetComponent<CreationProbe>()!.PeerCountAtCreation);
    }

    /// <summary>
    /// The first load is changed before the second one is made, so an array or material shared
    /// between loads would carry 99 or x = 1 into the second scene.
    /// </summary>
    [Fact]
    public void TwoLoadsOfOneScene_ShareNoObjectsOrMaterials()
    {
        string json = """
            { "materials": [ { "id": "m" } ],
              "objects": [ { "id": "a", "components": [ { "type": "KindsHolder", "fields": { "Numbers": [1], "Paint": { "material": "m" }, "Other": { "ref": "a" } } } ] } ] }
            """;
        var package = ScenePackages.OneScene(json);
        var (runner, first) = ScenePackages.Load(package);
        var h1 = ScenePackages.Find(first, "a").GetComponent<KindsHolder>()!;
        h1.Numbers![0] = 99;
        h1.Paint!.SetFloat("x", 1);
        // Additive keeps the first scene loaded next to the second. "Test" is the scene name that
        // comes from OneScene's default path, scenes/Test.scene.
        var second = runner.Engine.Scenes.LoadNow("Test", SceneLoadMode.Additive)!;
        var h2 = ScenePackages.Find(second, "a").GetComponent<KindsHolder>()!;
        Assert.Equal(1, h2.Numbers![0]);
        Assert.NotSame(h1.Paint, h2.Paint);
        Assert.Equal(0f, h2.Paint!.GetFloat("x"));
        Assert.Same(h2.SceneObject, h2.Other);
    }

    [Fact]
    public void TemplateCopy_ThroughEngineCopy_RemapsReferencesInsideTheTree()
    {
        var (runner, scene) = ScenePackages.LoadScene(Wired);
        var fish = ScenePackages.Find(scene, "Fish");
        // The copy is placed at (5, 0, 0) without rotation. Fin lies at local (0, 1, 0) below it,
        // which gives the world position (5, 1, 0) checked further down.
        var copy = runner.Engine.Copy(fish, new Vector3(5, 0, 0), Quaternion.Identity);
        var fin = copy.Transform.GetChild(0).SceneObject;
        var h = copy.GetComponent<KindsHolder>()!;
        Assert.False(copy.IsTemplate);
        // Without remapping, Other would still name the template's Fin and not the one created
        // with the copy.
        Assert.Same(fin, h.Other);
        Assert.Same(fin.GetComponent<KindsHolder>(), h.Peer);
        Assert.Same(copy, h.Template); // the template's reference to itself now names the copy
        Assert.Equal(new Vector3(5, 1, 0), fin.Transform.Position);
        Assert.Same(copy, runner.Engine.FindObject("Fish"));
    }

    /// <summary>
    /// A null component aims the event at the scene object itself. The refusal comes while the file
    /// is read, with no engine and no Invoke, so a bad name gives a problem with a path and not a
    /// failure when the event fires.
    /// </summary>
    [Theory]
    [InlineData("CallRecorder", "Secret")] // the component's own, but private
    [InlineData("CallRecorder", "OnDestroyed")] // an engine callback
    [InlineData("CallRecorder", "OnFrame")]
    [InlineData("CallRecorder", "StopAllRoutines")] // the component base's own helpers
    [InlineData("CallRecorder", "Finalize")] // the framework's
    [InlineData("CallRecorder", "GetHashCode")]
    [InlineData("CallRecorder", "MemberwiseClone")]
    [InlineData(null, "SurviveSceneSwitches")] // scene objects offer SetActive only
    [InlineData(null, "GetHashCode")]
    public void SceneEvents_OperationOutsideTheComponentsOwnPublicOnes_IsRefusedWhenRead(string? component, string operation)
    {
        string target = component == null ? "" : $$""" "component": "{{component}}", """;
        string json = $$"""
            { "objects": [
                { "id": "r", "components": [ { "type": "CallRecorder" } ] },
                { "id": "t", "components": [ { "type": "KindsHolder", "fields": {
                  "Clicked": [ { "target": "r", {{target}} "operation": "{{operation}}" } ] } } ] } ] }
            """;
        var problem = Assert.Single(ScenePackages.ProblemsOf(json));
        Assert.Contains($"no operation '{operation}'", problem.Message);
        Assert.Equal("$.objects[1].components[0].fields.Clicked[0].operation", problem.JsonPath);
    }

    [Fact]
    public void SceneEvents_WiredInTheFile_CallTheirListenersInOrder()
    {
        // The arguments cover a bool, numbers, a string, an object reference and a component
        // reference. SetLevel gets 2 and then 0.25, so a whole number must also fit a float
        // parameter. The last Clicked entry names no component and so calls SetActive on K itself;
        // the recorder does not see it, hence the separate ActiveSelf check.
        string json = """
            {
              "objects": [
                { "id": "r", "name": "R", "components": [ { "type": "CallRecorder" } ] },
                { "id": "k", "name": "K", "components": [ { "type": "KindsHolder" } ] },
                { "id": "t", "components": [ { "type": "KindsHolder", "fields": {
                  "Clicked": [
                    { "target": "r", "component": "CallRecorder", "operation": "Ping" },
                    { "target": "r", "component": "CallRecorder", "operation": "SetFlag", "argument": true },
                    { "target": "r", "component": "CallRecorder", "operation": "SetCount", "argument": 3 },
                    { "target": "r", "component": "CallRecorder", "operation": "SetLevel", "argument": 2 },
                    { "target": "r", "component": "CallRecorder", "operation": "SetLevel", "argument": 0.25 },
                    { "target": "r", "component": "CallRecorder", "operation": "Say", "argument": "hi" },
                    { "target": "r", "component": "CallRecorder", "operation": "Point", "argument": { "ref": "k" } },
                    { "target": "r", "component": "CallRecorder", "operation": "Pick", "argument": { "ref": "k", "component": "KindsHolder" } },
                    { "target": "k", "operation": "SetActive", "argument": false }
                  ],
                  "Changed": [ { "target": "r", "component": "CallRecorder", "operation": "SetLevel", "eventArgument": true } ] } } ] }
              ]
            }
            """;
        var (runner, scene) = ScenePackages.LoadScene(json);
        // This object has no "name" in the file, and Find compares names, so an unnamed object
        // must take its id as its name.
        var holder = ScenePackages.Find(scene, "t").GetComponent<KindsHolder>()!;
        var recorder = ScenePackages.Find(scene, "R").GetComponent<CallRecorder>()!;
        holder.Clicked!.Invoke();
        holder.Changed!.Invoke(0.75f);
        Assert.Equal(new[] { "Ping", "SetFlag True", "SetCount 3", "SetLevel 2", "SetLevel 0.25", "Say hi", "Point K", "Pick K", "SetLevel 0.75" }, recorder.Calls);
        Assert.False(ScenePackages.Find(scene, "K").ActiveSelf);
        // LoadScene checked the log before the events fired; this looks for errors logged since
        // then.
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind == LogKind.Error);
    }
}
