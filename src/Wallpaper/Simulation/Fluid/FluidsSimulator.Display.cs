/*
 * Turns the simulated dye into the displayed picture and draws the two debugging aids, a pointer
 * trace and a grid of velocity arrows. OnFrame runs ApplyPostProcessingAndRender after the
 * simulation step, so bloom and sunrays are computed from that step's dye, and then
 * UpdateVelocityArrows reads the same step's velocity back. Passes share uniforms such as
 * "_Resolution" and "_TexelSize" on one compute shader, so values must be set before the dispatch
 * that uses them. The trace and arrow objects are made at start and removed by ReleaseDebugVisuals
 * when the component is destroyed.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Compute;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Simulation;

public partial class FluidsSimulator
{
    /// <summary>
    /// Main-memory copy of the velocity grid, made by the first UpdateVelocityArrows that needs it
    /// and owned here until ReleaseDebugVisuals.
    /// </summary>
    private FloatTexture? velocityReadback;

    /// <summary>Bloom and sunrays from the dye, then the display material's textures.</summary>
    private void ApplyPostProcessingAndRender()
    {
        var cs = fluidCompute!;
        // Black stays in place when bloom is off or its textures are not ready, so the material is
        // still given a texture.
        Texture bloomResult = RandomWriteTextures.Black;
        if (bloomEffect && bloomIntensity > 0f)
        {
            // Integer division with a floor of 8: a dye height of 1024 at ratio 4 gives 256 rows.
            var (bw, bh) = BloomSize();
            // Single float is preferred; a device without it keeps the format chosen at initialisation.
            var format = GetSupportedFormat(RenderTextureFormat.ArgbFloat, chosenFormat);
            RemakeIfNeeded(ref bloomPrefilterTex, bw, bh, format);
            bloomBlurEtapes ??= new List<RenderTexture?>();
            while (bloomBlurEtapes.Count < 2) bloomBlurEtapes.Add(null);
            for (int i = 0; i < 2; i++)
            {
                // A list element cannot be passed by ref, so it goes through a local and is stored
                // back in case it was remade.
                var entry = bloomBlurEtapes[i];
                RemakeIfNeeded(ref entry, bw, bh, format);
                bloomBlurEtapes[i] = entry;
            }
            if (RandomWriteTextures.IsCreated(dyeRead) && bloomPrefilterTex != null && bloomBlurEtapes.Count >= 2 && bloomBlurEtapes[0] != null && bloomBlurEtapes[1] != null)
            {
                Bind("BloomPrefilter", "_InputTextureRead", dyeRead);
                Bind("BloomPrefilter", "_BloomOutputWrite", bloomPrefilterTex);
                // "_Resolution" is the size being written, while "_TexelSize" describes the larger
                // dye texture being read.
                cs.SetInts("_Resolution", bw, bh);
                cs.SetVector("_TexelSize", TexelSize(dyeWidth, dyeHeight));
                cs.SetFloat("_BloomThreshold", bloomThreshold);
                // The small constant keeps the knee above zero, so 0.25 / knee stays finite when
                // the threshold or soft knee is 0. With 0.6 and 0.7 the knee is 0.4201 and the
                // curve is about (0.18, 0.84, 0.595).
                float knee = bloomThreshold * bloomSoftKnee + 0.0001f;
                cs.SetVector("_BloomCurve", new Vector4(bloomThreshold - knee, 2f * knee, 0.25f / knee, 0f));
                cs.SetFloat("_BloomBlurStep", bloomBlurStep);
                Dispatch("BloomPrefilter", bw, bh, 1);

                RenderTexture source = bloomPrefilterTex;
                RenderTexture a = bloomBlurEtapes[0]!, b = bloomBlurEtapes[1]!;
                // Two textures serve any number of iterations: the first reads the prefilter
                // result, later ones read b, and a only holds the horizontal half. With 0
                // iterations the unblurred prefilter result is shown.
                for (int i = 0; i < bloomIterations; i++)
                {
                    Bind("BloomBlurHorizontal", "_InputTextureRead", source);
                    Bind("BloomBlurHorizontal", "_BloomOutputWrite", a);
                    cs.SetVector("_BloomTexelSize", TexelSize(source.Width, source.Height));
                    cs.SetInts("_Resolution", a.Width, a.Height);
                    Dispatch("BloomBlurHorizontal", a.Width, a.Height, 1);
                    Bind("BloomBlurVertical", "_InputTextureRead", a);
                    Bind("BloomBlurVertical", "_BloomOutputWrite", b);
                    cs.SetVector("_BloomTexelSize", TexelSize(a.Width, a.Height));
                    cs.SetInts("_Resolution", b.Width, b.Height);
                    Dispatch("BloomBlurVertical", b.Width, b.Height, 1);
                    source = b;
                }
                bloomResult = source;
            }
        }
        Texture sunraysResult = RandomWriteTextures.Black;
        if (sunraysEffect && sunraysWeight > 0f)
        {
            var (mw, mh) = SunraysMaskSize();
            // Switched on or resized from the settings window since the last initialisation: make the
            // textures now, as bloom does, rather than dispatch over textures that are missing or of another size.
            RemakeIfNeeded(ref sunraysMaskTex, mw, mh, chosenFormat);
            RemakeIfNeeded(ref sunraysFinalTex, dyeWidth, dyeHeight, chosenFormat);
            // The mask is made first at reduced size, then the second pass combines it with the
            // dye at full dye size.
            Bind("SunraysMask", "_DyeTextureForSunraysRead", dyeRead);
            Bind("SunraysMask", "_SunraysMaskWrite", sunraysMaskTex);
            cs.SetInts("_Resolution", mw, mh);
            cs.SetVector("_TexelSize", TexelSize(mw, mh));
            Dispatch("SunraysMask", mw, mh, 1);
            Bind("Sunrays", "_SunraysMaskTextureRead", sunraysMaskTex);
            Bind("Sunrays", "_DyeTextureForSunraysRead", dyeRead);
            Bind("Sunrays", "_SunraysOutputWrite", sunraysFinalTex);
            cs.SetFloat("_SunraysWeight", sunraysWeight);
            // This pass needs both scales: the dye's texel for its output and the mask's texel for
            // sampling the smaller mask.
            cs.SetVector("_TexelSize", TexelSize(dyeWidth, dyeHeight));
            cs.SetVector("_SunraysSourceTexelSize", TexelSize(mw, mh));
            cs.SetInts("_Resolution", dyeWidth, dyeHeight);
            Dispatch("Sunrays", dyeWidth, dyeHeight, 1);
            sunraysResult = sunraysFinalTex!;
        }
        if (displayMaterial != null)
        {
            // Set again each frame because every Swap of the dye pair changes which texture
            // dyeRead refers to.
            displayMaterial.SetTexture("_MainTex", dyeRead);
            displayMaterial.SetTexture("_BloomTex", bloomResult);
            displayMaterial.SetFloat("_BloomIntensity", bloomEffect ? bloomIntensity : 0f);
            displayMaterial.SetTexture("_SunraysTex", sunraysResult);
            // Kernels run in main memory: hand the shown textures to the renderer (nothing headless).
            if (dyeRead != null) RandomWriteTextures.Publish(dyeRead);
            if (bloomResult is RenderTexture bloomRt) RandomWriteTextures.Publish(bloomRt);
            if (sunraysResult is RenderTexture raysRt) RandomWriteTextures.Publish(raysRt);
        }
    }

    /// <summary>
    /// Keeps a live texture of the wanted size, otherwise releases it and puts a new one in the
    /// caller's variable. The format is used only when a texture is made; it does not trigger a
    /// remake.
    /// </summary>
    private void RemakeIfNeeded(ref RenderTexture? texture, int width, int height, RenderTextureFormat format)
    {
        if (texture != null && RandomWriteTextures.IsCreated(texture) && texture.Width == width && texture.Height == height) return;
        SafeRelease(texture);
        texture = CreateRenderTexture(width, height, format, TextureFilter.Bilinear, TextureWrapMode.Clamp, false);
    }

    /// <summary>
    /// Called from OnStart only when the trace is enabled; otherwise debugLine stays null and
    /// UpdateDebugTrace does nothing.
    /// </summary>
    private void CreateDebugTrace()
    {
        var obj = Engine.CreateObject("DebugTrace");
        obj.Transform.SetParent(Transform, true);
        debugLine = obj.AddComponent<LineRenderer>();
        debugLine.Material = new Material("Sprites/Default");
        debugLine.StartColor = debugTraceColor;
        debugLine.EndColor = debugTraceColor;
        debugLine.StartWidth = debugTraceWidth;
        debugLine.EndWidth = debugTraceWidth;
        debugLine.PositionCount = 0;
    }

    /// <summary>
    /// Takes the pointer in pixels from the end of HandleInput: a held button adds one point per
    /// call, a released one empties the line.
    /// </summary>
    private void UpdateDebugTrace(Vector2 p)
    {
        if (isMouseDown)
        {
            if (!showDebugTrace || debugLine == null) return;
            var camera = Camera.Main;
            if (camera == null) return;
            // Minus the camera's Z is its distance from the plane z = 0: a camera at Z = -10 gives
            // a depth of 10.
            debugLine.AddPosition(camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, -camera.Transform.Position.Z)));
        }
        else if (debugLine != null)
        {
            debugLine.PositionCount = 0;
        }
    }

    /// <summary>
    /// Fills velocityArrows row by row, with i as the row and j as the column. UpdateVelocityArrows
    /// walks the list in the same order, so change both loops together.
    /// </summary>
    private void SetupVelocityArrows()
    {
        DestroyArrows();
        if (!showVelocityField) return;
        var root = Engine.CreateObject("VelocityArrows");
        root.Transform.SetParent(Transform, true);
        if (velocityGridSize <= 0) return;
        int g = velocityGridSize;
        float s = 1f / g;
        for (int i = 0; i < g; i++)
        {
            for (int j = 0; j < g; j++)
            {
                var obj = Engine.CreateObject(string.Format(CultureInfo.InvariantCulture, "Arrow_{0}_{1}", j, i));
                obj.Transform.SetParent(root.Transform, true);
                var line = obj.AddComponent<LineRenderer>();
                line.Material = new Material("Sprites/Default");
                // The hue grows along the diagonal as (i + j) / (2g), which stays below 1: for a
                // grid of 16 the last arrow gets 30 / 32 = 0.9375.
                var color = MathX.HsvToRgb((i * s + j * s) * 0.5f, 0.8f, 0.9f);
                line.StartColor = color;
                line.EndColor = color;
                line.StartWidth = velocityArrowWidth;
                line.EndWidth = velocityArrowWidth * 0.5f;
                // Point 0 is the base and point 1 the tip; UpdateVelocityArrows places both.
                line.PositionCount = 2;
                velocityArrows.Add(line);
            }
        }
    }

    private void UpdateVelocityArrows()
    {
        if (!showVelocityField || velocityArrows.Count == 0) return;
        var velocity = velocityRead;
        if (velocity == null || !RandomWriteTextures.IsCreated(velocity)) return;
        int w = velocity.Width, h = velocity.Height;
        // One read-back texture is kept and reused (remade only when the grid changes size).
        if (velocityReadback == null || velocityReadback.IsGone) velocityReadback = new FloatTexture(w, h);
        else velocityReadback.Reinitialize(w, h);
        // ReadPixels takes its data from the active texture, so the velocity grid is made active
        // just for the copy.
        RandomWriteTextures.Active = velocity;
        velocityReadback.ReadPixels(new RectF(0, 0, w, h), 0, 0);
        RandomWriteTextures.Active = null;
        var camera = Camera.Main;
        if (camera == null) return;
        float depth = -camera.Transform.Position.Z;
        int g = velocityGridSize;
        float s = 1f / g;
        int next = 0;
        // The arrow count was fixed at setup, whereas velocityGridSize is public and can change
        // later; the bound on next stops a larger grid from running past the list.
        for (int i = 0; i < g && next < velocityArrows.Count; i++)
        {
            for (int j = 0; j < g && next < velocityArrows.Count; j++)
            {
                // s * j is below 1, so the texel index stays inside the grid: with 16 arrows over
                // 64 cells, column 15 reads texel 60.
                var texel = velocityReadback.GetPixel((int)MathF.Floor(s * j * w), (int)MathF.Floor(s * i * h));
                var position = camera.ViewportToWorldPoint(new Vector3(s * j, s * i, depth));
                var arrow = velocityArrows[next++];
                // The index has already advanced, so a destroyed arrow uses up its cell and the
                // others keep theirs.
                if (arrow.IsGone) continue;
                arrow.SetPosition(0, position);
                arrow.SetPosition(1, position + new Vector3(texel.X * velocityArrowScale, texel.Y * velocityArrowScale, 0f));
            }
        }
    }

    private void DestroyArrows()
    {
        for (int i = 0; i < velocityArrows.Count; i++)
        {
            var arrow = velocityArrows[i];
            if (arrow == null || arrow.IsGone) continue;
            // Each arrow was given its own material in SetupVelocityArrows, so it is destroyed
            // along with the object.
            arrow.Material?.Destroy();
            Engine.Destroy(arrow.SceneObject);
        }
        velocityArrows.Clear();
    }

    private void ReleaseDebugVisuals()
    {
        if (debugLine != null && !debugLine.IsGone)
        {
            debugLine.Material?.Destroy();
            Engine.Destroy(debugLine.SceneObject);
        }
        DestroyArrows();
        velocityReadback?.Destroy();
        // Clearing the reference makes a later read-back create a new texture instead of reusing
        // the destroyed one.
        velocityReadback = null;
    }
}
