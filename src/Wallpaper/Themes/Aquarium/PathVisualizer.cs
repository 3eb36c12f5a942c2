using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Themes;

/// <summary>
/// Shows a path while the scene is laid out in the editor: a line in <see cref="pathColor"/> from each
/// child of its object to the next (children 0-1, 1-2, ..., to the last). The desktop player has no
/// gizmo pass, so in the editor profile the lines are drawn by a line renderer the component adds;
/// in the running app it does nothing.
/// </summary>
public class PathVisualizer : Component
{
    public Color pathColor = Color.White;

    private LineRenderer? lines;

    protected override void OnStart()
    {
        if (!Engine.Platform.IsEditor) return;
        lines = SceneObject.GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        lines.UseWorldSpace = true;
        lines.Loop = false;
        lines.StartWidth = lines.EndWidth = 0.05f;
        DrawLines();
    }

    protected override void OnFrame() => DrawLines();

    private void DrawLines()
    {
        if (lines == null) return;
        var t = Transform;
        lines.StartColor = lines.EndColor = pathColor;
        // Fewer than two children make no line.
        lines.PositionCount = t.ChildCount >= 2 ? t.ChildCount : 0;
        for (int i = 0; i < lines.PositionCount; i++) lines.SetPosition(i, t.GetChild(i).Position);
    }
}
