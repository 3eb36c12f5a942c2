using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A pinhole camera looking along its +z, for camera-space canvases and conversions.</summary>
internal sealed class TestCamera : Component, IScreenCamera
{
    public float FieldOfView = 60f;

    private float Focal => Engine.Screen.Height * 0.5f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var p = Transform.InverseTransformPoint(worldPoint);
        float f = Focal;
        return new Vector3(Engine.Screen.Width * 0.5f + p.X / p.Z * f, Engine.Screen.Height * 0.5f + p.Y / p.Z * f, p.Z);
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        float f = Focal;
        var local = new Vector3((screenPoint.X - Engine.Screen.Width * 0.5f) / f, (screenPoint.Y - Engine.Screen.Height * 0.5f) / f, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
}

/// <summary>Records the clicks it receives.</summary>
internal sealed class ClickRecorder : Component, IPointerClickHandler
{
    public readonly List<PointerEventData> Clicks = new();
    public readonly List<Vector2> Positions = new();
    public readonly List<IScreenCamera?> Cameras = new();

    public void OnPointerClick(PointerEventData data)
    {
        Clicks.Add(data);
        Positions.Add(data.Position);
        Cameras.Add(data.PressCamera);
    }
}

/// <summary>Builds canvases and UI elements on a frame runner (screen 540 × 960 pixels).</summary>
internal static class UiFixture
{
    public static FrameRunner Runner() => new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });

    /// <summary>A screen-space canvas with the 1080 × 1920 reference (0.5 pixels per unit on the runner's screen).</summary>
    public static UiCanvas Canvas(FrameRunner runner, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = runner.Engine.CreateObject(name).AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        canvas.Place();
        return canvas;
    }

    public static UiRect Element(SceneObject parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        var obj = parent.Engine.CreateObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    public static T With<T>(this UiRect rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();

    /// <summary>Screen pixels (from the bottom left) of a canvas point, for the fixture canvas on the 540 × 960 screen.</summary>
    public static Vector2 Screen(float canvasX, float canvasY) => new(270f + canvasX * 0.5f, 480f + canvasY * 0.5f);
}
