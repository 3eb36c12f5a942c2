/*
 * Tests a CalendarController by building a small scene in code, pinning the engine's LocalClock to
 * a chosen time and reading back labels, visible cells and highlights. Build fixes time and
 * culture, loads the scene and runs one frame, so a test receives a calendar that is already
 * filled. Paging with MonthNext or MonthPrev is checked at once, while a changed clock is followed
 * by a step of the runner so that the controller can notice it. Expected cells follow one rule:
 * with the first weekday counted from Sunday as 0, day d lies in cell weekday + d - 1.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Calendar;

public class CalendarControllerTests
{
    /// <summary>
    /// Handles to one test's scene. Build sets Runner at once; the scene callback fills the other
    /// fields, so they are null until the scene has been loaded.
    /// </summary>
    private sealed class Grid
    {
        public FrameRunner Runner = null!;
        public CalendarController Calendar = null!;
        public SceneObject Panel = null!;
        public TextLabel Year = null!, Month = null!;

        public SceneObject Cell(int i) => Calendar.DateItems[i];

        /// <summary>
        /// Inactive children are included so that the text of a hidden cell can be read as well.
        /// </summary>
        public string Day(int i) => Cell(i).GetComponentInChildren<TextLabel>(includeInactive: true)!.Text;

        /// <summary>
        /// The highlight is the enabled state of the cell's own image and is independent of whether
        /// the cell is shown, which is why Highlights filters by Shown first.
        /// </summary>
        public bool Highlighted(int i) => Cell(i).GetComponent<UiImage>()!.Enabled;

        /// <summary>The indices of the cells shown.</summary>
        public List<int> Shown()
        {
            var list = new List<int>();
            for (int i = 0; i < Calendar.DateItems.Count; i++)
            {
                if (Cell(i).ActiveSelf) list.Add(i);
            }
            return list;
        }

        /// <summary>The indices of the cells whose highlight is on, among the shown ones.</summary>
        public List<int> Highlights() => Shown().Where(Highlighted).ToList();
    }

    private static Grid Build(DateTime today, string culture = "en-GB")
    {
        var g = new Grid { Runner = new FrameRunner() };
        var clock = LocalClock.Of(g.Runner.Engine);
        // Time and culture are set before the scene loads, so the calendar's first fill already
        // uses them.
        clock.SetFixed(today);
        clock.Culture = CultureInfo.GetCultureInfo(culture);
        g.Runner.Engine.Scenes.RegisterBuiltIn("Cal", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            canvas.AddComponent<UiRect>();
            g.Panel = s.CreateObject("Panel", canvas.Transform);
            g.Panel.AddComponent<UiRect>();
            // Starts hidden, so that finding it active later shows that the calendar switched it
            // on.
            g.Panel.SetActive(false);
            g.Year = s.CreateObject("Year", canvas.Transform).AddComponent<TextLabel>();
            g.Month = s.CreateObject("Month", canvas.Transform).AddComponent<TextLabel>();
            var grid = s.CreateObject("Grid", canvas.Transform);
            grid.AddComponent<UiRect>();
            var item = s.CreateObject("Item", grid.Transform);
            item.AddComponent<UiRect>();
            item.AddComponent<UiImage>();
            // An offset position and a scale other than 1 make it visible that cells are placed
            // relative to the template and that their scale is reset to 1.
            item.Transform.LocalPosition = new Vector3(-200f, 100f, 0f);
            item.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            var label = s.CreateObject("Label", item.Transform);
            label.AddComponent<UiRect>();
            label.AddComponent<TextLabel>();
            g.Calendar = canvas.AddComponent<CalendarController>();
            // The references can be assigned only once the component exists, so the controller
            // must not need them while AddComponent is still running.
            g.Calendar._calendarPanel = g.Panel;
            g.Calendar._yearNumText = g.Year;
            g.Calendar._monthNumText = g.Month;
            g.Calendar._item = item;
        });
        g.Runner.Engine.Scenes.LoadNow("Cal");
        // The first frame lets the controller start and fill the grid; without it the tests would
        // look at an unbuilt calendar.
        g.Runner.Step();
        return g;
    }

    [Fact]
    public void Start_BuildsFortyTwoCellsInRowsOfSeven_AndShowsThePanel()
    {
        var g = Build(new DateTime(2026, 3, 18, 9, 30, 0));
        // Six rows of seven suffice for the longest case: a 31-day month starting on a Saturday
        // ends in cell 6 + 31 - 1 = 36.
        Assert.Equal(42, g.Calendar.DateItems.Count);
        Assert.Equal("Item", g.Cell(0).Name);
        Assert.Equal("Item2", g.Cell(1).Name);
        Assert.Equal("Item42", g.Cell(41).Name);
        // The instance field is static, so this checks that it refers to the controller of this
        // scene and not to one from an earlier test.
        Assert.Same(g.Calendar, CalendarController._calendarInstance);
        Assert.True(g.Panel.ActiveSelf);
        // Cell 9 is row 1, column 2: 132 units right and 35 down of the template, at scale 1.
        var cell = g.Cell(9).Transform;
        Assert.Equal(new Vector3(-200f + 132f, 100f - 35f, 0f), cell.LocalPosition);
        Assert.Equal(Vector3.One, cell.LocalScale);
        Assert.Same(g.Cell(0).Transform.Parent, cell.Parent);
        // Cell 41 is row 5, column 6 (5 × 7 + 6), the last corner of the grid: x = -200 + 396 =
        // 196 and y = 100 - 175 = -75.
        Assert.Equal(new Vector3(-200f + 66f * 6f, 100f - 35f * 5f, 0f), g.Cell(41).Transform.LocalPosition);
    }

    [Fact]
    public void Start_Today_FillsTheMonthHighlightsTodayAndNamesYearAndMonth()
    {
        // 1 March 2026 is a Sunday: the month starts in cell 0 and runs to cell 30.
        var g = Build(new DateTime(2026, 3, 18, 9, 30, 0));
        Assert.Equal(Enumerable.Range(0, 31).ToList(), g.Shown());
        Assert.Equal("1", g.Day(0));
        Assert.Equal("31", g.Day(30));
        // With the month starting in cell 0, the 18th lies in cell 17.
        Assert.Equal(new List<int> { 17 }, g.Highlights());
        Assert.Equal("2026", g.Year.Text);
        Assert.Equal("March", g.Month.Text);
        Assert.Contains(g.Runner.Log.Entries, e => e.Kind == LogKind.Information && e.Message == "DAY---------: 18");
    }

    /// <summary>
    /// The last two values of a case are the first and last visible cell. For February 2024,
    /// Thursday is 4 and the month has 29 days, so the last cell is 4 + 29 - 1 = 32.
    /// </summary>
    [Theory]
    [InlineData(2026, 8, 6, 36)]    // August 2026 starts on a Saturday: 31 days in cells 6 to 36
    [InlineData(2026, 2, 0, 27)]    // February 2026 (not a leap year) starts on a Sunday: cells 0 to 27
    [InlineData(2024, 2, 4, 32)]    // February 2024 (leap) starts on a Thursday
    [InlineData(2025, 6, 0, 29)]    // June 2025 starts on a Sunday
    public void CreateCalendar_MonthStartingOnWeekday_FillsExactlyItsCells(int year, int month, int first, int last)
    {
        var g = Build(new DateTime(year, month, 1, 12, 0, 0));
        Assert.Equal(Enumerable.Range(first, last - first + 1).ToList(), g.Shown());
        Assert.Equal("1", g.Day(first));
        Assert.Equal(DateTime.DaysInMonth(year, month).ToString(CultureInfo.InvariantCulture), g.Day(last));
    }

    /// <summary>
    /// A common year and a leap year, so the 31st is cut to the 28th in one case and to the 29th in
    /// the other.
    /// </summary>
    [Theory]
    [InlineData(2026, "28")]
    [InlineData(2028, "29")]
    public void MonthNext_From31January_HighlightsTheLastDayOfFebruaryThenKeepsItInMarch(int year, string lastFebruary)
    {
        var g = Build(new DateTime(year, 1, 31, 8, 0, 0));
        g.Calendar.MonthNext();
        Assert.Equal("February", g.Month.Text);
        // Single throws unless exactly one cell is highlighted, so this also rules out a highlight
        // left over from the month shown before.
        Assert.Equal(lastFebruary, g.Day(g.Highlights().Single()));
        g.Calendar.MonthNext();
        Assert.Equal("March", g.Month.Text);
        Assert.Equal(lastFebruary, g.Day(g.Highlights().Single()));
        // Back in January the reduced day stays: the 31st is no longer highlighted.
        g.Calendar.MonthPrev();
        g.Calendar.MonthPrev();
        Assert.Equal("January", g.Month.Text);
        Assert.Equal(lastFebruary, g.Day(g.Highlights().Single()));
    }

    [Fact]
    public void MonthPrev_IntoAMonthNeedingCellsThePreviousOneHid_FillsThemAgain()
    {
        // February 2026 uses cells 0..27; January 2026 starts on a Thursday and needs cells 4..34.
        var g = Build(new DateTime(2026, 2, 10, 8, 0, 0));
        Assert.Equal(27, g.Shown().Last());
        g.Calendar.MonthPrev();
        // Cells 28 to 34 were hidden in February and have to be shown and given their day numbers
        // again, which the checks on cells 32 and 34 confirm.
        Assert.Equal(Enumerable.Range(4, 31).ToList(), g.Shown());
        Assert.Equal("31", g.Day(34));
        Assert.Equal("29", g.Day(32));
        // The 10th stays selected and moves with the month's start: 4 + 10 - 1 = 13.
        Assert.Equal(new List<int> { 13 }, g.Highlights());
    }

    [Fact]
    public void MonthNext_TwelveTimes_ShowsTheSameMonthOfTheNextYear()
    {
        // The 20th exists in all twelve months, so no step shortens the day and the date returns
        // unchanged apart from the year.
        var g = Build(new DateTime(2026, 5, 20, 8, 0, 0));
        var before = g.Shown();
        for (int i = 0; i < 12; i++) g.Calendar.MonthNext();
        Assert.Equal("2027", g.Year.Text);
        Assert.Equal("May", g.Month.Text);
        Assert.Equal(new DateTime(2027, 5, 20, 8, 0, 0), g.Calendar.ShownDate);
        // May 2027 starts a weekday later than May 2026.
        Assert.Equal(before.Select(i => i + 1).ToList(), g.Shown());
    }

    /// <summary>
    /// The new day may lie ahead or behind and may fall in another month, so the calendar has to
    /// react to a different date and not just to a later one.
    /// </summary>
    [Theory]
    [InlineData("2026-01-31 23:59:30", "2026-02-01 00:00:10", "February", 0)]  // local midnight into a new month (1 Feb 2026 is a Sunday)
    [InlineData("2026-03-18 09:30:00", "2026-03-19 09:30:00", "March", 18)]    // a clock set a day on
    [InlineData("2026-03-01 00:20:00", "2026-02-28 23:20:00", "February", 27)] // a zone an hour behind: back to yesterday
    public void TodayChanges_CalendarShowingToday_MovesToTheNewTodayAndHighlightsIt(string from, string to, string month, int highlightedCell)
    {
        var g = Build(DateTime.Parse(from, CultureInfo.InvariantCulture));
        var now = DateTime.Parse(to, CultureInfo.InvariantCulture);
        LocalClock.Of(g.Runner.Engine).SetFixed(now);
        g.Runner.Step();
        // The shown date takes over the time of day too, not only the new date.
        Assert.Equal(now, g.Calendar.ShownDate);
        Assert.Equal(month, g.Month.Text);
        Assert.Equal(new List<int> { highlightedCell }, g.Highlights());
        Assert.Equal((now.Day).ToString(CultureInfo.InvariantCulture), g.Day(highlightedCell));
    }

    [Fact]
    public void TodayChanges_WhileAnotherMonthIsShown_KeepsTheMonthTheUserChose()
    {
        var g = Build(new DateTime(2026, 3, 18, 23, 59, 0));
        g.Calendar.MonthNext();
        LocalClock.Of(g.Runner.Engine).SetFixed(new DateTime(2026, 3, 19, 0, 0, 30));
        g.Runner.Step(3);
        // Still the start date plus one month, with its 23:59 time: a new today moves the calendar
        // only while it is showing today.
        Assert.Equal(new DateTime(2026, 4, 18, 23, 59, 0), g.Calendar.ShownDate);
        Assert.Equal("April", g.Month.Text);
    }

    [Fact]
    public void SameDay_NothingIsRebuilt()
    {
        var g = Build(new DateTime(2026, 3, 18, 0, 0, 0));
        // First and last second of the same date, the widest change of time that must not count as
        // a new day.
        LocalClock.Of(g.Runner.Engine).SetFixed(new DateTime(2026, 3, 18, 23, 59, 59));
        g.Runner.Step(5);
        // The line is logged when the calendar is filled, so a single entry after five more frames
        // means that only the first fill took place.
        Assert.Single(g.Runner.Log.Entries, e => e.Message.StartsWith("DAY---------: ", StringComparison.Ordinal));
    }

    [Fact]
    public void CreateCalendar_OtherCulture_NamesTheMonthInIt()
    {
        // The culture is passed to the engine's clock, so the month name must come from there and
        // not from the culture of the test machine.
        var g = Build(new DateTime(2026, 12, 3, 8, 0, 0), "fr-FR");
        Assert.Equal("décembre", g.Month.Text);
    }
}
