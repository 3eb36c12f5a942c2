using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Time;

namespace LiveWallpaper.Themes;

/// <summary>
/// Gives the scene the look of the time of day: each physics step it reads the local hour and, when
/// the hour lies in the morning, day, evening or night list (tested in that order) whose set is not
/// applied yet, gives every renderer of <see cref="allMeshes"/> the material of that set at its index.
/// </summary>
public class ThemeControllerFireWatch : Component
{
    public MeshRenderer?[]? allMeshes;
    public Material[]? MorningMat;
    public Material[]? DayMat;
    public Material[]? EveningMat;
    public Material[]? NightMat;
    public List<int> morningHours = new();
    public List<int> dayHours = new();
    public List<int> eveningHours = new();
    public List<int> nightHours = new();

    private int CurrentHour;
    private bool morning;
    private bool day;
    private bool evening;
    private bool night;

    protected override void OnPhysicsStep()
    {
        CurrentHour = LocalClock.Of(Engine).Now.Hour;
        if (morningHours.Contains(CurrentHour) && !morning) EnableMorningMode();
        else if (dayHours.Contains(CurrentHour) && !day) EnableDayMode();
        else if (eveningHours.Contains(CurrentHour) && !evening) EnableEveningMode();
        else if (nightHours.Contains(CurrentHour) && !night) EnableNightMode();
    }

    public void EnableMorningMode() { Apply(MorningMat!); SetFlags(true, false, false, false); }

    public void EnableDayMode() { Apply(DayMat!); SetFlags(false, true, false, false); }

    public void EnableEveningMode() { Apply(EveningMat!); SetFlags(false, false, true, false); }

    public void EnableNightMode() { Apply(NightMat!); SetFlags(false, false, false, true); }

    private void Apply(Material[] set)
    {
        for (int i = 0; i < allMeshes!.Length; i++) allMeshes[i]!.Material = set[i];
    }

    private void SetFlags(bool m, bool d, bool e, bool n)
    {
        morning = m;
        day = d;
        evening = e;
        night = n;
    }
}
