using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Themes;

/// <summary>
/// Turns its object toward one of three preset orientations chosen by scene buttons, by an
/// exponential approach (a spherical interpolation with the frame time as factor each frame, never
/// quite arriving). Sets the engine's target frame rate to 300 at start, an engine-wide setting that
/// outlasts the scene.
/// </summary>
public class CameraController : Component
{
    /// <summary>The object whose rotation is the goal; the object itself at start.</summary>
    public SceneObject? TargetRot;

    public SceneObject? Left, Right, center;

    public void OnleftBtnClick() => TargetRot = Left;

    public void OnrightBtnClick() => TargetRot = Right;

    public void OnCenterBtnClick() => TargetRot = center;

    protected override void OnStart()
    {
        TargetRot = SceneObject;
        Clock.TargetFrameRate = 300;
    }

    protected override void OnFrame()
    {
        Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, TargetRot!.Transform.Rotation, MathX.Clamp01(Clock.FrameTime));
    }
}
