using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// Shows hours, minutes, month and day by switching on one prepared object per digit every frame, and
/// cycles the background material on a double tap (two presses of the primary pointer less than
/// 0.3 s of game time apart; every press restarts the window).
/// </summary>
public class DiamondsWatch : Component
{
    private const double DoubleTapWindow = 0.3;

    public MeshRenderer? bG_Mesh;
    public Material[]? _materials;
    public SceneObject?[]? mins_zeros;
    public SceneObject?[]? mins_decimals;
    public SceneObject?[]? hours_zeros;
    public SceneObject?[]? hours_decimals;
    public SceneObject?[]? months;
    public SceneObject?[]? day_zeros;
    public SceneObject?[]? day_decimals;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    private int count;
    private int max;

    protected override void OnStart()
    {
        max = _materials!.Length;
        bG_Mesh!.Material = _materials[0];
        Log.Info(LocalClock.Of(Engine).Now.Minute.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
    }

    protected override void OnFrame()
    {
        DateTime now = LocalClock.Of(Engine).Now;
        int mi = now.Minute, h = now.Hour, m = now.Month, d = now.Day;
        ShowOnly(mins_zeros!, mi / 10);
        ShowOnly(mins_decimals!, mi % 10);
        ShowOnly(hours_zeros!, h / 10);
        ShowOnly(hours_decimals!, h % 10);
        ShowOnly(months!, m - 1);
        ShowOnly(day_zeros!, d / 10);
        ShowOnly(day_decimals!, d % 10);

        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        count = count == max - 1 ? 0 : count + 1;
        Log.Info(count.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
        bG_Mesh!.Material = _materials![count];
    }

    private static void ShowOnly(SceneObject?[] objects, int index)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]!.SetActive(i == index);
    }
}
