/*
 * Tests two themes that choose what to show from the engine's local clock: DiamondsWatch, which
 * switches digit objects and changes its background on a double tap, and ThemeControllerFireWatch,
 * which gives its meshes a set of materials by the hour. Each test builds its scene in a callback,
 * pins the clock, loads the scene and steps frames of a fixed length. Results are read from the
 * active objects or from the identity of the shared materials.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Clocks;

public class DigitObjectDisplayTests
{
    /// <summary>
    /// The index in the row is the digit or month the object stands for, so the length passed in
    /// must cover the highest value of that place.
    /// </summary>
    private static SceneObject[] Row(Scene s, string name, int n) => Enumerable.Range(0, n).Select(i => s.CreateObject(name + i)).ToArray();

    /// <summary>
    /// Returns the indexes of the active objects, so an expected array of one index also proves
    /// that the rest of the row is hidden.
    /// </summary>
    private static int[] Shown(SceneObject[] objects) => objects.Select((o, i) => (o, i)).Where(x => x.o.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void DiamondsWatch_ShowsTimeAndDateDigits_AndDoubleTapsCycleTheBackground()
    {
        // At 0.1 s a frame, frame counts turn directly into tap gaps: one step between presses is
        // 0.1 s and three steps are 0.3 s.
        var r = new FrameRunner(frameTime: 0.1f);
        LocalClock.Of(r.Engine).SetFixed(new DateTime(2024, 1, 3, 20, 7, 0));
        DiamondsWatch w = null!;
        // The three materials share a name, so they can be told apart only by reference, as
        // Assert.Same and Array.IndexOf do here.
        var mats = new[] { new Material("Unlit"), new Material("Unlit"), new Material("Unlit") };
        r.Engine.Scenes.RegisterBuiltIn("W", s =>
        {
            var root = s.CreateObject("watch");
            w = root.AddComponent<DiamondsWatch>();
            w.bG_Mesh = s.CreateObject("bg").AddComponent<MeshRenderer>();
            w._materials = mats;
            // The "zeros" rows hold the tens and the "decimals" rows the units. Their lengths
            // follow the ranges: minute tens 0 to 5, hour tens 0 to 2, day tens 0 to 3.
            w.mins_zeros = Row(s, "mz", 6);
            w.mins_decimals = Row(s, "md", 10);
            w.hours_zeros = Row(s, "hz", 3);
            w.hours_decimals = Row(s, "hd", 10);
            w.months = Row(s, "mo", 12);
            w.day_zeros = Row(s, "dz", 4);
            w.day_decimals = Row(s, "dd", 10);
        });
        r.Engine.Scenes.LoadNow("W");
        r.Step();
        // 20:07 on 3 January gives hour digits 2 and 0, minute digits 0 and 7, month index 0 and
        // day digits 0 and 3.
        Assert.Equal(new[] { 2 }, Shown(w.hours_zeros!.Cast<SceneObject>().ToArray()));
        Assert.Equal(new[] { 0 }, Shown(w.hours_decimals!.Cast<SceneObject>().ToArray()));
        Assert.Equal(new[] { 0 }, Shown(w.mins_zeros!.Cast<SceneObject>().ToArray()));
        Assert.Equal(new[] { 7 }, Shown(w.mins_decimals!.Cast<SceneObject>().ToArray()));
        Assert.Equal(new[] { 0 }, Shown(w.months!.Cast<SceneObject>().ToArray()));
        Assert.Equal(new[] { 0 }, Shown(w.day_zeros!.Cast<SceneObject>().ToArray()));
        Assert.Equal(new[] { 3 }, Shown(w.day_decimals!.Cast<SceneObject>().ToArray()));
        Assert.Same(mats[0], w.bG_Mesh!.SharedMaterial);

        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // One second of rest keeps the last press of one pair from counting as the first press
            // of the next.
            r.Step(10);
            r.Input.Click(5, 5);
            r.Step();
            r.Input.Click(5, 5);
            r.Step();
            seen.Add(Array.IndexOf(mats, w.bG_Mesh.SharedMaterial));
        }
        // Starting from material 0, four double taps give 1, 2, back to 0, then 1, which shows the
        // wrap after the last material.
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);

        // Two presses 0.3 s apart are no double tap.
        r.Step(10);
        r.Input.Click(5, 5);
        r.Step(3);
        r.Input.Click(5, 5);
        r.Step();
        Assert.Same(mats[1], w.bG_Mesh.SharedMaterial);
    }

    [Fact]
    public void FireWatch_AppliesASetWhenTheHourEntersItsList_OnceAndNotForUnlistedHours()
    {
        var r = new FrameRunner(frameTime: 0.02f);
        var clock = LocalClock.Of(r.Engine);
        // Hour 3 is in none of the four lists set below, so the meshes must keep the material they
        // had in the scene.
        clock.SetFixed(new DateTime(2024, 1, 1, 3, 0, 0));
        var scene = new Material("Lit");
        // A set holds one material for each mesh, matched by index: mesh 0 takes element 0 and
        // mesh 1 takes element 1.
        Material[] Set(string n) => new[] { new Material(n), new Material(n) };
        var evening = Set("evening");
        var night = Set("night");
        ThemeControllerFireWatch f = null!;
        r.Engine.Scenes.RegisterBuiltIn("F", s =>
        {
            f = s.CreateObject("fire").AddComponent<ThemeControllerFireWatch>();
            f.allMeshes = new[] { s.CreateObject("a").AddComponent<MeshRenderer>(), s.CreateObject("b").AddComponent<MeshRenderer>() };
            foreach (var m in f.allMeshes) m!.SharedMaterial = scene;
            f.MorningMat = Set("morning");
            f.DayMat = Set("day");
            f.EveningMat = evening;
            f.NightMat = night;
            f.morningHours = new List<int> { 6, 7, 8 };
            f.dayHours = new List<int> { 12 };
            f.eveningHours = new List<int> { 18, 19 };
            f.nightHours = new List<int> { 20, 21 };
        });
        r.Engine.Scenes.LoadNow("F");
        r.Step(5);
        Assert.Same(scene, f.allMeshes![0]!.SharedMaterial);

        // 19 is the second entry of the evening list, so a set applies at any listed hour and not
        // just at the first one.
        clock.SetFixed(new DateTime(2024, 1, 1, 19, 0, 0));
        r.Step(5);
        Assert.Same(evening[1], f.allMeshes[1]!.SharedMaterial);
        clock.SetFixed(new DateTime(2024, 1, 1, 20, 0, 0));
        r.Step(2);
        Assert.Same(night[0], f.allMeshes[0]!.SharedMaterial);
        // Re-applying an applied set is skipped: a material put in meanwhile stays.
        f.allMeshes[0]!.SharedMaterial = scene;
        // The hour is still 20, so the night set would overwrite this material again if it were
        // applied in every frame.
        r.Step(5);
        Assert.Same(scene, f.allMeshes[0]!.SharedMaterial);
    }
}
