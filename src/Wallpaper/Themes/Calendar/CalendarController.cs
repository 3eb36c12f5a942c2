using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Themes;

/// <summary>
/// A month calendar: a grid of 7 columns (Sunday first) by 6 rows of day cells, cloned at start from
/// one template cell, filled for the shown month with today highlighted. <see cref="MonthPrev"/> and
/// <see cref="MonthNext"/> (bound to the scene's buttons) move the shown month. When the local date
/// changes (at midnight, after the clock or the time zone changed) while the calendar shows today, it
/// moves on to the new today; a month the user moved to stays.
/// <para>The cells sit 66 units apart in columns and 35 units apart in rows (downwards), in the local
/// units of the template's parent. Each cell's own image is the highlight; the text label on the cell
/// or below it shows the day number.</para>
/// </summary>
public class CalendarController : Component
{
    /// <summary>Number of day cells: 7 columns × 6 rows.</summary>
    private const int _totalDateNum = 42;

    private const float ColumnSpacing = 66f;
    private const float RowSpacing = 35f;

    /// <summary>The calendar that started last; none before any.</summary>
    public static CalendarController? _calendarInstance { get; private set; }

    /// <summary>The calendar's panel, shown at the end of start.</summary>
    public SceneObject? _calendarPanel;

    /// <summary>Receives the shown year ("2026").</summary>
    public TextLabel? _yearNumText;

    /// <summary>Receives the shown month's full name in the current culture.</summary>
    public TextLabel? _monthNumText;

    /// <summary>The template cell, which also serves as cell 0: an image on the cell (the highlight) and a text label on it or below it.</summary>
    public SceneObject? _item;

    // The 42 cells in grid order (row by row, Sunday to Saturday).
    private readonly List<SceneObject> _dateItems = new();

    // The shown date; its day of the month is the highlighted day.
    private DateTime _dateTime;

    // The local date at the last look; the calendar shows today while _dateTime falls on it.
    private DateTime today;

    /// <summary>The day cells in grid order; empty before start.</summary>
    public IReadOnlyList<SceneObject> DateItems => _dateItems;

    /// <summary>The shown date.</summary>
    public DateTime ShownDate => _dateTime;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_calendarInstance, this)) _calendarInstance = null;
    }

    protected override void OnStart()
    {
        _calendarInstance = this;
        var template = _item!;
        Vector3 p = template.Transform.LocalPosition;
        _dateItems.Clear();
        _dateItems.Add(template);
        var parent = template.Transform.Parent;
        for (int k = 1; k < _totalDateNum; k++)
        {
            var cell = Engine.Copy(template, parent: parent);
            cell.Name = "Item" + (k + 1).ToString(CultureInfo.InvariantCulture);
            // A copied UI rectangle carries the template's anchored position; laid out now, it takes
            // that first, so the local position set below is the one that stays.
            cell.GetComponent<UiRect>()?.Sync();
            cell.Transform.LocalScale = Vector3.One;
            cell.Transform.LocalRotation = Quaternion.Identity;
            cell.Transform.LocalPosition = new Vector3(p.X + ColumnSpacing * (k % 7), p.Y - RowSpacing * (k / 7), p.Z);
            _dateItems.Add(cell);
        }
        _dateTime = LocalClock.Of(Engine).Now;
        today = _dateTime.Date;
        CreateCalendar();
        _calendarPanel!.SetActive(true);
    }

    protected override void OnFrame()
    {
        DateTime now = LocalClock.Of(Engine).Now;
        if (now.Date == today) return;
        bool showsToday = _dateTime.Date == today;
        today = now.Date;
        if (!showsToday) return;
        _dateTime = now;
        CreateCalendar();
    }

    /// <summary>Shows the previous calendar month (the day reduced to that month's last day when it is shorter).</summary>
    public void MonthPrev()
    {
        _dateTime = _dateTime.AddMonths(-1);
        CreateCalendar();
    }

    /// <summary>Shows the next calendar month (the day reduced to that month's last day when it is shorter).</summary>
    public void MonthNext()
    {
        _dateTime = _dateTime.AddMonths(1);
        CreateCalendar();
    }

    /// <summary>Fills the grid for the month of the shown date.</summary>
    private void CreateCalendar()
    {
        DateTime first = _dateTime.AddDays(1 - _dateTime.Day);
        int offset = GetDays(first.DayOfWeek);
        int n = 0;
        for (int index = 0; index < _dateItems.Count; index++)
        {
            var cell = _dateItems[index];
            var label = cell.GetComponentInChildren<TextLabel>(includeInactive: true);
            cell.SetActive(false);
            if (index < offset) continue;
            if (first.AddDays(n).Month != first.Month) continue;
            cell.SetActive(true);
            n++;
            label!.Text = n.ToString(CultureInfo.InvariantCulture);
            var highlight = cell.GetComponent<UiImage>();
            highlight!.Enabled = n == _dateTime.Day;
        }
        _yearNumText!.Text = _dateTime.Year.ToString(CultureInfo.InvariantCulture);
        _monthNumText!.Text = _dateTime.ToString("MMMM", LocalClock.Of(Engine).Culture);
        Log.Info("DAY---------: " + _dateTime.Day.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The grid column of a weekday: Sunday 0 to Saturday 6; any other value 0.</summary>
    private static int GetDays(DayOfWeek day) => day switch
    {
        DayOfWeek.Sunday => 0,
        DayOfWeek.Monday => 1,
        DayOfWeek.Tuesday => 2,
        DayOfWeek.Wednesday => 3,
        DayOfWeek.Thursday => 4,
        DayOfWeek.Friday => 5,
        DayOfWeek.Saturday => 6,
        _ => 0,
    };
}
