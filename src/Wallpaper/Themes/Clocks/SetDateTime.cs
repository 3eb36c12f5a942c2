using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// Shows the month and the day of the month by switching on one prepared object per digit and one per
/// month: at start, and again whenever the local date differs from the one shown (at local midnight,
/// after the clock or the time zone changed), so a wallpaper left running shows today.
/// </summary>
public class SetDateTime : Component
{
    /// <summary>Tens digit of the day: element k shows digit k (0 to 3).</summary>
    public SceneObject?[]? zerosdigits;

    /// <summary>Units digit of the day: element k shows digit k (0 to 9).</summary>
    public SceneObject?[]? decimalDigits;

    /// <summary>Element 0 shows January, element 11 December.</summary>
    public SceneObject?[]? months;

    // The local date shown; none before the first SetDate.
    private DateTime dateShown = DateTime.MinValue;

    protected override void OnStart() => SetDate();

    protected override void OnFrame()
    {
        if (LocalClock.Of(Engine).Now.Date != dateShown) SetDate();
    }

    /// <summary>Shows the current month and day.</summary>
    public void SetDate()
    {
        DateTime now = LocalClock.Of(Engine).Now;
        dateShown = now.Date;
        int month = now.Month;
        int day = now.Day;
        ShowOnly(months!, month - 1);
        if (day < 10)
        {
            SetAll(zerosdigits!, false);
            SetAll(decimalDigits!, false);
            zerosdigits![0]!.SetActive(true);
            decimalDigits![day]!.SetActive(true);
        }
        else
        {
            int tens = day / 10;
            int units = day % 10;
            Log.Info(tens + "," + units, SceneObject);
            ShowOnly(zerosdigits!, tens);
            ShowOnly(decimalDigits!, units);
        }
    }

    private static void ShowOnly(SceneObject?[] objects, int index)
    {
        // The chosen object first: an array too short for the date fails here, before anything changed.
        objects[index]!.SetActive(true);
        for (int i = 0; i < objects.Length; i++)
        {
            if (i != index) objects[i]!.SetActive(false);
        }
    }

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]!.SetActive(active);
    }
}
