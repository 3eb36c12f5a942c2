using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.App.Player;

/// <summary>
/// The help overlay of the window: the desktop keys, the sample theme shown and whether touch
/// simulation is on, in a box at the top left. It draws through the engine's immediate-mode
/// interface, on top of what the theme draws there; F1 shows and hides it.
/// </summary>
public sealed class HelpOverlay
{
    // Lower depths draw on top; the themes' own panels use 0 to a few.
    private const int OverlayDepth = -1000;
    private const float LineHeight = 22f;
    private readonly PlayerSession session;
    private readonly ImmediateContext gui;
    private readonly string[] lines;
    private string status = string.Empty;
    private string? statusTheme;
    private bool statusTouch;

    public HelpOverlay(PlayerSession session)
    {
        this.session = session ?? throw new ArgumentNullException(nameof(session));
        gui = ImmediateContext.For(session.Engine);
        lines = DesktopKeys.HelpLines.ToArray();
        session.Engine.Services.On(FrameStage.BeforeGui, Draw, StageOrder.PlayerOverlay);
    }

    /// <summary>Whether the overlay is shown.</summary>
    public bool Visible { get; set; }

    private void Draw()
    {
        if (!Visible) return;
        UpdateStatus();
        int depth = gui.Depth;
        gui.Depth = OverlayDepth;
        float height = 34f + LineHeight * (lines.Length + 1);
        gui.Box(new RectF(8f, 8f, 430f, height), "livewallpaper");
        for (int i = 0; i < lines.Length; i++) gui.Label(new RectF(18f, 34f + i * LineHeight, 410f, LineHeight), lines[i]);
        gui.Label(new RectF(18f, 34f + lines.Length * LineHeight, 410f, LineHeight), status);
        gui.Depth = depth;
    }

    private void UpdateStatus()
    {
        // The text changes only with the theme or the switch; build it then, not every frame.
        string? theme = session.CurrentTheme;
        bool touch = session.TouchSimulation;
        if (status.Length > 0 && theme == statusTheme && touch == statusTouch) return;
        statusTheme = theme;
        statusTouch = touch;
        status = $"theme: {theme ?? "(none)"}   touch simulation: {(touch ? "on" : "off")}";
    }
}
