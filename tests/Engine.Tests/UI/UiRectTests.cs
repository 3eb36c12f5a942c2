/*
 * Checks rectangle geometry: anchors, pivots and size deltas, reparenting, canvas scaling, and
 * conversion between screen pixels and local points. Rectangles are measured from their pivot, and
 * a child's anchored position is its offset from a reference point that its anchors pick out in
 * the parent's area. Most tests read these values straight after setting them, while those that
 * resize the screen, use the engine's Camera or load scene data run a frame first. Canvas tests
 * rely on the 540 × 960 screen, where the 1080 × 1920 reference gives 0.5 pixels per unit.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;

namespace Engine.Tests.UI;

public class UiRectTests
{
    // Parent 400 × 200 with its pivot at the centre, so its local area is x -200..200, y -100..100.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 10f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 0.5f, 0f, 0f, -200f, -100f)]
    [InlineData(1f, 1f, 1f, 1f, 0f, 0f, -5f, -5f, 195f, 95f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 100f)]
    public void AnchoredPosition_AnchorsAndPivot_GiveLocalPosition(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float ax, float ay, float lx, float ly)
    {
        var runner = UiFixture.Runner();
        var parent = runner.Engine.CreateObject("Parent").AddComponent<UiRect>();
        parent.SizeDelta = new Vector2(400, 200);
        var child = UiFixture.Element(parent.SceneObject, "Child", Vector2.Zero, new Vector2(50, 50));
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(ax, ay);

        // Local position is the anchor point plus the anchored offset. With both anchors at (1, 1)
        // the point is the parent's corner (200, 100), and an offset of -5 gives (195, 95). Where
        // the anchors are apart, the child's pivot picks the point between them: a pivot of (0.5,
        // 1) on the top edge gives (0, 100).
        Assert.Equal(new Vector3(lx, ly, 0), child.LocalPosition);
        Assert.Equal(new Vector2(ax, ay), child.AnchoredPosition);
    }

    [Fact]
    public void Size_StretchAnchors_SpanParentPlusDelta()
    {
        var runner = UiFixture.Runner();
        var parent = runner.Engine.CreateObject("Parent").AddComponent<UiRect>();
        parent.SizeDelta = new Vector2(400, 200);
        var child = UiFixture.Element(parent.SceneObject, "Child", Vector2.Zero, new Vector2(-20, 10));
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);

        // Size is the parent's size times the anchor span, plus the delta: 400 × 1 - 20 = 380 and
        // 200 × 0.5 + 10 = 110.
        Assert.Equal(new Vector2(380, 110), child.Size);
        // SetSize takes the final size, not the delta, so under these anchors it has to arrive at
        // a delta of (-300, 0).
        child.SetSize(100, 100);
        Assert.Equal(new Vector2(100, 100), child.Size);
    }

    [Fact]
    public void LocalPosition_SetDirectly_AnchoredPositionFollows()
    {
        var runner = UiFixture.Runner();
        var parent = runner.Engine.CreateObject("Parent").AddComponent<UiRect>();
        parent.SizeDelta = new Vector2(400, 200);
        var child = UiFixture.Element(parent.SceneObject, "Child", Vector2.Zero, new Vector2(50, 50));
        child.AnchorMin = child.AnchorMax = Vector2.Zero;

        // The write goes to the transform and bypasses the rectangle, so the anchored position has
        // to be derived from it. The anchor corner is (-200, -100), which gives -150 + 200 = 50
        // and -60 + 100 = 40; depth plays no part.
        child.Transform.LocalPosition = new Vector3(-150, -60, 3);

        Assert.Equal(new Vector2(50, 40), child.AnchoredPosition);
    }

    [Fact]
    public void ParentResize_CornerAnchoredChild_KeepsAnchoredPosition()
    {
        var runner = UiFixture.Runner();
        var canvas = UiFixture.Canvas(runner);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // The fixture already placed the canvas under its default scaling, so it is placed again
        // for the new mode, where one unit is one pixel.
        canvas.Place();
        var corner = UiFixture.Element(canvas.SceneObject, "Corner", new Vector2(-50, -50), new Vector2(100, 100));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        // Set again after the anchors, so the starting offset does not depend on what an anchor
        // change does to it.
        corner.AnchoredPosition = new Vector2(-50, -50);
        Assert.Equal(new Vector3(490, 910, 0), corner.Position);

        runner.Engine.Screen.Resize(1080, 1920);
        // The canvas picks up the new screen size during the frame. The corner moves to (1080,
        // 1920), and the child stays 50 pixels in from it at (1030, 1870).
        runner.Step();

        Assert.Equal(new Vector2(-50, -50), corner.AnchoredPosition);
        Assert.Equal(new Vector3(1030, 1870, 0), corner.Position);
    }

    [Fact]
    public void SetParent_WithoutKeepingPlacement_KeepsLocalValues()
    {
        var runner = UiFixture.Runner();
        var canvas = UiFixture.Canvas(runner);
        var obj = runner.Engine.CreateObject("Cell", new Vector3(7, 8, 0), Quaternion.Identity);
        var cell = obj.AddComponent<UiRect>();

        // The numbers (7, 8) were a world position until now; without keeping placement they are
        // reused unchanged as the local position under the canvas.
        cell.SetParent(canvas.Rect, keepWorldPlacement: false);
        Assert.Equal(new Vector3(7, 8, 0), cell.LocalPosition);
        cell.AnchoredPosition = new Vector2(-400, 680);

        Assert.Equal(new Vector3(-400, 680, 0), cell.LocalPosition);
        // The canvas sits at the screen centre and halves its units, so -400 becomes -200 pixels
        // and 680 becomes 340.
        Assert.Equal(new Vector3(270 - 200, 480 + 340, 0), cell.Position);
    }

    [Fact]
    public void SetParent_KeepingPlacement_KeepsWorldPosition()
    {
        var runner = UiFixture.Runner();
        var canvas = UiFixture.Canvas(runner);
        var obj = runner.Engine.CreateObject("Cell", new Vector3(100, 100, 0), Quaternion.Identity);
        var cell = obj.AddComponent<UiRect>();

        cell.SetParent(canvas.Rect, keepWorldPlacement: true);

        Assert.Equal(100f, cell.Position.X, 3);
        Assert.Equal(100f, cell.Position.Y, 3);
        // Staying at pixel (100, 100) means a new local offset: (100 - 270) / 0.5 = -340 and (100
        // - 480) / 0.5 = -760.
        Assert.Equal(new Vector2(-340, -760), cell.AnchoredPosition);
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1080, 1920)]
    [InlineData(540, 960, 0f, 540, 960)]
    [InlineData(1080, 960, 0f, 1080, 1920)]
    [InlineData(1080, 960, 1f, 540, 960)]
    public void Canvas_ScaleWithScreenSize_CoversScreenInCanvasUnits(float refW, float refH, float match, float unitsW, float unitsH)
    {
        var runner = UiFixture.Runner();
        var canvas = runner.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
        canvas.ReferenceResolution = new Vector2(refW, refH);
        canvas.MatchWidthOrHeight = match;
        canvas.Place();

        // The canvas measures the screen divided by its scale. Against a 1080 × 960 reference,
        // match 0 uses the width ratio 0.5 and gives 1080 × 1920, while match 1 uses the height
        // ratio 1 and gives 540 × 960.
        Assert.Equal(unitsW, canvas.Rect.Size.X, 2);
        Assert.Equal(unitsH, canvas.Rect.Size.Y, 2);
        Assert.Equal(new Vector3(270, 480, 0), canvas.Transform.Position);
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(540f, 960f, 540f, 960f)]
    [InlineData(0f, 0f, -540f, -960f)]
    [InlineData(-10f, 2000f, -560f, 3040f)]
    public void ScreenPointToLocalPoint_ScreenSpaceCanvas_ScalesAboutCentre(float sx, float sy, float lx, float ly)
    {
        var runner = UiFixture.Runner();
        var canvas = UiFixture.Canvas(runner);

        // Points off the screen still convert, because the rectangle's bounds do not limit the
        // result: (-10 - 270) × 2 = -560 and (2000 - 480) × 2 = 3040.
        Assert.True(canvas.Rect.ScreenPointToLocalPoint(new Vector2(sx, sy), null, out var local));

        Assert.Equal(lx, local.X, 2);
        Assert.Equal(ly, local.Y, 2);
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(540f, 960f, 540f, 960f)]
    [InlineData(135f, 720f, -270f, 480f)]
    public void ScreenPointToLocalPoint_CameraSpaceCanvas_MatchesScreenLayout(float sx, float sy, float lx, float ly)
    {
        var runner = UiFixture.Runner();
        // The camera is moved and turned on two axes, so the test passes only if the canvas is
        // placed in the camera's frame and not along the world axes.
        var camera = runner.Engine.CreateObject("Camera", new Vector3(3, 2, -5), Angles.FromEuler(new Vector3(10, 30, 0))).AddComponent<TestCamera>();
        var canvas = runner.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
        canvas.RenderMode = CanvasMode.CameraSpace;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        canvas.Place();

        Assert.True(canvas.Rect.ScreenPointToLocalPoint(new Vector2(sx, sy), camera, out var local));

        Assert.Equal(lx, local.X, 1);
        Assert.Equal(ly, local.Y, 1);
        // Projecting the local point back through the camera must return the starting pixel, which
        // checks the canvas's world placement independently of the layout numbers.
        var back = camera.WorldToScreenPoint(canvas.Transform.TransformPoint(new Vector3(local, 0)));
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }

    [Fact]
    public void ScreenPointToLocalPoint_PlaneBehindCameraOrEdgeOn_AnswersFalse()
    {
        var runner = UiFixture.Runner();
        var camera = runner.Engine.CreateObject("Camera").AddComponent<TestCamera>();
        // The camera stands at the origin looking along +z, so the ray through the screen centre
        // could meet this plane only at a negative distance.
        var behind = runner.Engine.CreateObject("Behind", new Vector3(0, 0, -10), Quaternion.Identity).AddComponent<UiRect>();
        // Turned 90 degrees about y, this plane runs parallel to the same ray, so there is no
        // single point to return.
        var edgeOn = runner.Engine.CreateObject("EdgeOn", new Vector3(0, 0, 10), Angles.FromEuler(new Vector3(0, 90, 0))).AddComponent<UiRect>();

        Assert.False(behind.ScreenPointToLocalPoint(new Vector2(270, 480), camera, out var p1));
        Assert.False(edgeOn.ScreenPointToLocalPoint(new Vector2(270, 480), camera, out var p2));
        Assert.Equal(Vector2.Zero, p1);
        Assert.Equal(Vector2.Zero, p2);
    }

    [Fact]
    public void GroupAlpha_NestedGroups_Multiply()
    {
        var runner = UiFixture.Runner();
        var canvas = UiFixture.Canvas(runner);
        var outer = UiFixture.Element(canvas.SceneObject, "Outer", Vector2.Zero, new Vector2(100, 100));
        outer.With<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Element(outer.SceneObject, "Inner", Vector2.Zero, new Vector2(100, 100));
        inner.With<CanvasGroup>().Alpha = 0.4f;
        var image = inner.With<UiImage>();
        image.Color = new Color(1, 1, 1, 0.5f);

        Assert.Equal(0.2f, image.GroupAlpha, 5);
        // The groups multiply to 0.5 × 0.4 = 0.2, and the image's own alpha of 0.5 brings the
        // drawn value to 0.1.
        Assert.Equal(0.1f, image.DrawColor.A, 5);
    }
}

/// <summary>
/// Repeats the camera-space check with the engine's own Camera, in perspective and orthographic
/// projection. The canvas is never placed by hand here, so the single frame must position and scale
/// it to fill the view.
/// </summary>
public class CameraSpaceCanvasTests
{
    [Theory]
    [InlineData(false, 270f, 480f)]
    [InlineData(false, 10f, 900f)]
    [InlineData(true, 270f, 480f)]
    [InlineData(true, 500f, 30f)]
    public void RendererCamera_CanvasFillsViewAndPointsRoundTrip(bool orthographic, float sx, float sy)
    {
        var runner = UiFixture.Runner();
        var camera = runner.Engine.CreateObject("Camera", new Vector3(1, 2, -10), Angles.FromEuler(new Vector3(0, 20, 0))).AddComponent<Camera>();
        camera.Orthographic = orthographic;
        var canvas = runner.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
        canvas.RenderMode = CanvasMode.CameraSpace;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 8f;
        runner.Step();

        Assert.True(canvas.Rect.ScreenPointToLocalPoint(new Vector2(sx, sy), canvas.WorldCamera, out var local));
        // Local units are compared to the nearest whole unit, looser than the pixel round trip
        // below, which allows one decimal.
        Assert.Equal((sx - 270f) * 2f, local.X, 0);
        Assert.Equal((sy - 480f) * 2f, local.Y, 0);
        var back = camera.WorldToScreenPoint(canvas.Transform.TransformPoint(new Vector3(local, 0)));
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }
}

/// <summary>
/// Loads rectangles from scene JSON, where the fields arrive as data and not through the setter
/// calls the other tests make, and checks the resulting layout after one frame.
/// </summary>
public class UiRectSceneDataTests
{
    [Fact]
    public void SceneData_StretchedChildWithZeroOffset_FillsParentWhateverItsPivot()
    {
        var (runner, _) = Engine.Tests.Scenes.ScenePackages.LoadScene("""
            {
              "objects": [
                { "id": "canvas", "name": "Canvas", "components": [ { "type": "UiCanvas" } ] },
                { "id": "panel", "name": "Panel", "parent": "canvas",
                  "components": [ { "type": "UiRect", "fields": { "pivot": [0, 0], "sizeDelta": [400, 200] } } ] },
                { "id": "fill", "name": "Fill", "parent": "panel",
                  "components": [ { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ] }
              ]
            }
            """);
        runner.Step();
        var fill = runner.Engine.FindObject("Fill")!.GetComponent<UiRect>()!;
        // The panel's area is x 0..400, y 0..200 (pivot at its lower left); the fill's centre sits at its middle.
        Assert.Equal(new Vector3(200, 100, 0), fill.LocalPosition);
        // The data gives no anchored position. The panel's pivot is at its corner, so the fill's
        // local position is (200, 100), yet its offset from the anchors must still read as zero.
        Assert.Equal(Vector2.Zero, fill.AnchoredPosition);
        Assert.Equal(new Vector2(400, 200), fill.Size);
    }
}
