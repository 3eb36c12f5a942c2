/*
 * Feeds broken scene JSON to the reader and checks that each mistake comes back as a
 * PackageProblem with the right place and wording. Two tables drive the theories: one puts a bad
 * field into an otherwise valid scene, the other breaks the layout of a whole file. All texts pass
 * through ScenePackages.ProblemsOf, which reads them without an engine and also asserts that a
 * returned result means no problems. Lines are counted from 1, so adding a line to a JSON sample
 * shifts the expected numbers.
 */
using LiveWallpaper.Engine;

namespace Engine.Tests.Scenes;

/// <summary>Every kind of scene-file problem is reported with its file, JSON path and line; all of them at once.</summary>
public class SceneProblemTests
{
    /// <summary>A scene whose object "a" (line 3) has a KindsHolder whose fields open on line 3; the value under test is on line 4.</summary>
    private static string WithField(string field) => $$"""
        {
          "objects": [
            { "id": "a", "components": [ { "type": "KindsHolder", "fields": {
              {{field}}
            } } ] },
            { "id": "b", "components": [ { "type": "CallRecorder" } ] }
          ],
          "templates": [ { "id": "t" } ],
          "materials": [ { "id": "m" } ]
        }
        """;

    public static TheoryData<string, string, int, string> FieldProblems => new()
    {
        { "\"Speed\": \"fast\"", "$.objects[0].components[0].fields.Speed", 4, "expected a number, found a string" },
        { "\"Count\": 1.5", "$.objects[0].components[0].fields.Count", 4, "expected a whole number (Int32), found 1.5" },
        { "\"Small\": 256", "$.objects[0].components[0].fields.Small", 4, "out of range for Byte" },
        { "\"Speed\": 1e39", "$.objects[0].components[0].fields.Speed", 4, "out of range for Single" },
        { "\"Flag\": 1", "$.objects[0].components[0].fields.Flag", 4, "expected true or false, found a number" },
        { "\"Axis\": \"W\"", "$.objects[0].components[0].fields.Axis", 4, "'W' is not a Axis value (None, X, Y, Z)" },
        { "\"Axis\": \"X, Y\"", "$.objects[0].components[0].fields.Axis", 4, "Axis takes one value" },
        { "\"V3\": [1, 2]", "$.objects[0].components[0].fields.V3", 4, "an array of 3 numbers, found 2 items" },
        { "\"Turn\": [0, 0, 0, 0]", "$.objects[0].components[0].fields.Turn", 4, "must not be [0, 0, 0, 0]" },
        { "\"Tint\": \"#12345\"", "$.objects[0].components[0].fields.Tint", 4, "\"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "\"V2\": null", "$.objects[0].components[0].fields.V2", 4, "null is not a Vector2" },
        { "\"speed\": 1", "$.objects[0].components[0].fields.speed", 4, "KindsHolder has no scene field 'speed' (did you mean 'Speed'?)" },
        { "\"Runtime\": 1", "$.objects[0].components[0].fields.Runtime", 4, "no scene field 'Runtime'" },
        { "\"Numbers\": [1, \"2\"]", "$.objects[0].components[0].fields.Numbers[1]", 4, "expected a whole number" },
        { "\"Point\": { \"Lable\": \"x\" }", "$.objects[0].components[0].fields.Point.Lable", 4, "Waypoint has no field 'Lable'" },
        { "\"Other\": \"b\"", "$.objects[0].components[0].fields.Other", 4, "expected a reference like {\"ref\": \"objectId\"}" },
        { "\"Other\": { \"ref\": \"zz\" }", "$.objects[0].components[0].fields.Other.ref", 4, "no object or template has the id 'zz'" },
        { "\"Peer\": { \"ref\": \"b\" }", "$.objects[0].components[0].fields.Peer.ref", 4, "object 'b' has no KindsHolder component" },
        { "\"Peer\": { \"ref\": \"b\", \"component\": \"CallRecorder\" }", "$.objects[0].components[0].fields.Peer.component", 4, "a CallRecorder cannot be stored in a field of type KindsHolder" },
        { "\"AnyComponent\": { \"ref\": \"b\", \"component\": \"Nope\" }", "$.objects[0].components[0].fields.AnyComponent.component", 4, "unknown component type 'Nope'" },
        { "\"Other\": { \"ref\": \"b\", \"extra\": 1 }", "$.objects[0].components[0].fields.Other.extra", 4, "unknown member 'extra' in a reference" },
        { "\"Paint\": { \"material\": \"q\" }", "$.objects[0].components[0].fields.Paint.material", 4, "no material has the id 'q'" },
        { "\"Picture\": { \"asset\": \"assets/none.png\" }", "$.objects[0].components[0].fields.Picture.asset", 4, "the package has no file 'assets/none.png'" },
        { "\"Picture\": { \"asset\": \"assets/notes.txt\" }", "$.objects[0].components[0].fields.Picture.asset", 4, "no loader makes a Texture from '.txt' files (accepted: .png, .jpg, .jpeg, .rendertexture)" },
        { "\"Picture\": { \"asset\": \"pictures/a.png\" }", "$.objects[0].components[0].fields.Picture.asset", 4, "asset paths start with \"assets/\"" },
        { "\"Picture\": { \"asset\": \"assets/../x.png\" }", "$.objects[0].components[0].fields.Picture.asset", 4, "climbs out of the package" },
        { "\"Shape\": { \"primitive\": \"Cone\" }", "$.objects[0].components[0].fields.Shape.primitive", 4, "'Cone' is not a PrimitiveShape value" },
        { "\"Clicked\": [ { \"target\": \"b\", \"component\": \"CallRecorder\", \"operation\": \"Pong\" } ]", "$.objects[0].components[0].fields.Clicked[0].operation", 4, "CallRecorder has no operation 'Pong' without parameters" },
        { "\"Clicked\": [ { \"target\": \"b\", \"component\": \"CallRecorder\", \"operation\": \"SetCount\", \"argument\": 1.5 } ]", "$.objects[0].components[0].fields.Clicked[0].operation", 4, "no operation 'SetCount' taking Single" },
        { "\"Clicked\": [ { \"target\": \"b\", \"component\": \"KindsHolder\", \"operation\": \"Ping\" } ]", "$.objects[0].components[0].fields.Clicked[0].component", 4, "object 'b' has no KindsHolder component" },
        { "\"Clicked\": [ { \"target\": \"q\", \"operation\": \"Ping\" } ]", "$.objects[0].components[0].fields.Clicked[0].target", 4, "no object or template has the id 'q'" },
        { "\"Clicked\": [ { \"target\": \"b\", \"component\": \"CallRecorder\", \"operation\": \"Ping\", \"eventArgument\": true } ]", "$.objects[0].components[0].fields.Clicked[0].eventArgument", 4, "this event has no argument of its own" },
        { "\"Changed\": [ { \"target\": \"b\", \"component\": \"CallRecorder\", \"operation\": \"Say\", \"eventArgument\": true } ]", "$.objects[0].components[0].fields.Changed[0].operation", 4, "no operation 'Say' taking Single" },
        { "\"Clicked\": [ { \"target\": \"b\", \"operation\": \"Ping\", \"argument\": 1, \"eventArgument\": true } ]", "$.objects[0].components[0].fields.Clicked[0].argument", 4, "either a fixed \"argument\" or \"eventArgument\"" },
        { "\"Count\": 1, \"Count\": 2", "$.objects[0].components[0].fields", 4, "member 'Count' appears twice" },
    };

    /// <summary>
    /// Object b carries a CallRecorder and no KindsHolder, which is what makes the rows asking for
    /// a KindsHolder on b fail. The row with both "argument" and "eventArgument" names no
    /// component, although Ping belongs to CallRecorder, and must still give one problem: the clash
    /// is reported without a second complaint about the operation.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldProblems))]
    public void FieldValue_Bad_IsReportedWithPathAndLine(string field, string path, int line, string message)
    {
        // The storage holds assets/notes.txt so that the row using it gets past the missing-file
        // check and fails on the '.txt' type instead.
        var problems = ScenePackages.ProblemsOf(WithField(field), ("assets/notes.txt", ScenePackages.Text("x")));
        // Single fails on none and on more than one, so a mistake that sets off a follow-up
        // problem also breaks the test.
        var p = Assert.Single(problems);
        Assert.Equal(("scenes/Test.scene", path, line), (p.File, p.JsonPath, p.Line));
        Assert.Contains(message, p.Message);
        Assert.StartsWith($"scenes/Test.scene:{line}: {path}: ", p.ToString());
    }

    public static TheoryData<string, string, int, string> StructureProblems => new()
    {
        { "[]", "$", 1, "a scene file holds one JSON object, found an array" },
        { "{ \"objects\": {} }", "$.objects", 1, "\"objects\" must be an array" },
        { "{ \"scene\": 1 }", "$.scene", 1, "unknown member 'scene' in a scene file" },
        { "{\n \"objects\": [\n  { \"name\": \"x\" }\n ]\n}", "$.objects[0]", 3, "the object has no \"id\"" },
        { "{\n \"objects\": [\n  { \"id\": 3 }\n ]\n}", "$.objects[0].id", 3, "an id must be a non-empty string" },
        { "{\n \"objects\": [ { \"id\": \"a\" },\n  { \"id\": \"a\" } ]\n}", "$.objects[1].id", 3, "id 'a' is used twice (first at line 2)" },
        { "{\n \"objects\": [ { \"id\": \"a\" } ],\n \"templates\": [ { \"id\": \"a\" } ]\n}", "$.templates[0].id", 3, "ids are unique across objects and templates" },
        { "{\n \"objects\": [\n  { \"id\": \"a\", \"parent\": \"zz\" } ]\n}", "$.objects[0].parent", 3, "no object has the id 'zz'" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"parent\": \"t\" } ],\n \"templates\": [ { \"id\": \"t\" } ]\n}", "$.objects[0].parent", 2, "a live object's parent must be a live object; 't' is a template" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"parent\": \"a\" } ]\n}", "$.objects[0].parent", 2, "is its own ancestor" },
        { "{\n \"objects\": [ { \"id\": \"a\",\n \"layer\": 32 } ]\n}", "$.objects[0].layer", 3, "a layer is a number from 0 to 31, found 32" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"rotation\": [1, 2] } ]\n}", "$.objects[0].rotation", 2, "Euler degrees [x, y, z] or a quaternion" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"visible\": true } ]\n}", "$.objects[0].visible", 2, "unknown member 'visible' in an object" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"active\": \"yes\" } ]\n}", "$.objects[0].active", 2, "\"active\" must be true or false" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"components\": [\n { \"type\": \"Nope\" } ] } ]\n}", "$.objects[0].components[0].type", 3, "unknown component type 'Nope'" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"components\": [\n { \"fields\": {} } ] } ]\n}", "$.objects[0].components[0]", 3, "the component has no \"type\"" },
        { "{\n \"objects\": [ { \"id\": \"a\", \"components\": [\n { \"type\": \"KindsHolder\", \"Speed\": 1 } ] } ]\n}", "$.objects[0].components[0].Speed", 3, "unknown member 'Speed' in a component" },
        { "{\n \"materials\": [ { \"id\": \"m\" },\n { \"id\": \"m\" } ]\n}", "$.materials[1].id", 3, "material id 'm' is used twice" },
        { "{\n \"materials\": [\n { \"shader\": \"Lit\" } ]\n}", "$.materials[0]", 3, "a material needs an \"id\"" },
        { "{\n \"materials\": [ { \"id\": \"m\",\n \"floats\": { \"x\": \"1\" } } ]\n}", "$.materials[0].floats.x", 3, "expected a number, found a string" },
        { "{\n \"materials\": [ { \"id\": \"m\",\n \"textures\": { \"_MainTex\": { \"asset\": \"assets/a.ttf\" } } } ]\n}", "$.materials[0].textures._MainTex.asset", 3, "no loader makes a Texture from '.ttf' files" },
    };

    /// <summary>
    /// Rows leave out whole sections such as "templates" or "materials", so an absent section must
    /// not count as a problem: it would be a second item and fail Single.
    /// </summary>
    [Theory]
    [MemberData(nameof(StructureProblems))]
    public void Structure_Bad_IsReportedWithPathAndLine(string json, string path, int line, string message)
    {
        // Only the '.ttf' row needs the font: with the file present, the complaint is about the
        // file type and not about a missing file.
        var p = Assert.Single(ScenePackages.ProblemsOf(json, ("assets/a.ttf", ScenePackages.Font())));
        Assert.Equal((path, line), (p.JsonPath, p.Line));
        Assert.Contains(message, p.Message);
    }

    [Theory]
    [InlineData("{ \"objects\": [ }", 1)]
    [InlineData("{\n  \"objects\": [\n    { \"id\": \"a\" \"name\": \"b\" }\n  ]\n}", 3)]
    [InlineData("", 1)]
    [InlineData("{} {}", 1)]
    public void Syntax_Bad_IsOneProblemWithItsLine(string json, int line)
    {
        var p = Assert.Single(ScenePackages.ProblemsOf(json));
        // Without a parsed tree there is nothing for a path to name, so the line alone gives the
        // place.
        Assert.Null(p.JsonPath);
        Assert.Equal(line, p.Line);
    }

    /// <summary>
    /// Reading must go on after a mistake: to the next field, to the next component of the same
    /// object and to later objects. A reader that stopped at the first problem would return one
    /// item here.
    /// </summary>
    [Fact]
    public void File_WithManyProblems_ListsThemAll()
    {
        string json = """
            {
              "objects": [
                { "id": "a", "components": [ { "type": "Nope" }, { "type": "KindsHolder", "fields": { "Speed": "x", "Count": true } } ] },
                { "id": "a" },
                { "id": "c", "parent": "missing" }
              ]
            }
            """;
        var problems = ScenePackages.ProblemsOf(json);
        // Order sorts the found lines, so the test fixes which lines are reported and how often,
        // but not the order in which problems are listed.
        Assert.Equal(new[] { 3, 3, 3, 4, 5 }, problems.Select(p => p.Line).Order());
        Assert.Equal(5, problems.Count);
    }
}
