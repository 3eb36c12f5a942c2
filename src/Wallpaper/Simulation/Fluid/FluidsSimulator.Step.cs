/*
 * Turns pointer drags into splats and advances the fluid by one step. OnFrame calls HandleInput
 * first, which queues splats in splatsToAdd, and then StepSimulation, whose ApplySplats empties
 * that queue within the same frame. Velocity, dye and pressure are each held in a read/write pair:
 * a pass reads one texture, writes the other and swaps them, so the read field holds the newest
 * state for the next pass. The order of passes matters, since each works on what the earlier ones
 * left.
 */
using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Simulation;

public partial class FluidsSimulator
{
    /// <summary>Turns this frame's pointer movement into queued splats; <paramref name="dt"/> drives the hue cycle.</summary>
    private void HandleInput(float dt)
    {
        var screen = Engine.Screen;
        Vector2 p = Input.PointerPosition;
        // Leaving the screen ends the drag, and coming back needs a new press. The last position
        // is left as it was.
        if (p.X < 0f || p.X > screen.Width || p.Y < 0f || p.Y > screen.Height)
        {
            isMouseDown = false;
            return;
        }
        var n = new Vector2(p.X / screen.Width, p.Y / screen.Height);
        Vector2 d = n - lastMouseNormPos;
        if (Input.IsButtonPressed(0))
        {
            isMouseDown = true;
            splatCounter = 0;
            Log.Info("Mouse down - Starting to count splats");
        }
        // Checked before splats are made, so movement in the frame of release adds none.
        if (Input.IsButtonReleased(0))
        {
            isMouseDown = false;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Mouse up - Total splats added: {0}", splatCounter));
        }
        // Compares the squared length, so movement up to 0.001 of the screen is ignored.
        if (d.X * d.X + d.Y * d.Y > 1e-6f && isMouseDown)
        {
            Color color;
            if (colorfulSplats)
            {
                // The hue moves only in frames that add splats: at speed 10 and a step of 0.016 it
                // gains 0.0016, about 625 such frames per cycle.
                currentSplatHue += colorUpdateSpeed * dt * 0.01f;
                if (currentSplatHue > 1f) currentSplatHue -= 1f;
                color = MathX.HsvToRgb(currentSplatHue, 1f, 1f);
            }
            else
            {
                color = new Color(1f, 1f, 1f, 1f);
            }
            int k = SplatCount(d.Length(), screen.Height);
            Log.Info($"numSplats: {k}");
            for (int i = 0; i < k; i++)
            {
                // Spreads the splats evenly from the last position to the new one: three get t =
                // 0, 0.5 and 1. The Max avoids dividing by zero for a single splat, which goes at
                // the new position.
                float t = Math.Clamp(i / (float)Math.Max(1, k - 1), 0f, 1f);
                Vector2 point = k == 1 ? n : lastMouseNormPos + t * (n - lastMouseNormPos);
                // Dividing by k keeps the total push the same however many splats share it. The
                // aspect ratio turns x from fractions of the width into fractions of the height,
                // matching y.
                AddSplat(point, new Vector2(d.X * aspectRatio * splatForce / k, d.Y * splatForce / k), color, splatRadius / 100f);
                splatCounter++;
            }
        }
        // Updated without a button held too, so a drag is measured from the previous frame's
        // pointer and not from the end of the last drag.
        lastMouseNormPos = n;
        UpdateDebugTrace(p);
    }

    /// <summary>
    /// Splats for a movement of <paramref name="distance"/> screen fractions: R(distance · screen
    /// height / (splatRadius · dyeHeight · 0.25)) clamped to 1..5; a zero or invalid divisor gives 5
    /// for a positive quotient, as an unbounded one would.
    /// </summary>
    internal int SplatCount(float distance, int screenHeight)
    {
        // With radius 0.25 and 1024 dye rows the divisor is 64, so moving 0.1 of a 1920-pixel-high
        // screen gives 192 / 64 = 3 splats.
        float q = distance * screenHeight / (splatRadius * dyeHeight * 0.25f);
        // Zero divided by zero lands here; an infinite quotient is caught next, before Round would
        // cast it to int.
        if (float.IsNaN(q)) return 1;
        if (q >= 5f) return 5;
        return Math.Clamp(Round(q), 1, 5);
    }

    private void AddSplat(Vector2 point, Vector2 deltaVelocity, Color color, float radius)
    {
        Log.Info("AddSplat");
        // The same text as TextForms.Of and FormatColor, formatted without allocating (a line per splat, every frame of a drag).
        Log.Info($"point: ({point.X:F2}, {point.Y:F2})");
        Log.Info($"deltaVelocity: ({deltaVelocity.X:F2}, {deltaVelocity.Y:F2})");
        Log.Info($"color: RGBA({color.R:F3}, {color.G:F3}, {color.B:F3}, {color.A:F3})");
        splatsToAdd.Add(new SplatData { point = point, deltaVelocity = deltaVelocity, color = color, radius = radius });
    }

    /// <summary>The default text of a 2D vector: "(x, y)" with two decimals.</summary>

    /// <summary>The default text of a colour: "RGBA(r, g, b, a)" with three decimals.</summary>
    internal static string FormatColor(Color c) => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", c.R, c.G, c.B, c.A);

    /// <summary>
    /// Adds each queued splat to the velocity grid and then to the dye grid with the same kernel.
    /// </summary>
    private void ApplySplats()
    {
        if (splatsToAdd.Count == 0) return;
        var cs = fluidCompute!;
        // Shared by both loops: four queued splats are each applied at intensity 0.25.
        cs.SetFloat("_SplatIntensity", 1f / Math.Max(1, splatsToAdd.Count));
        for (int i = 0; i < splatsToAdd.Count; i++)
        {
            var s = splatsToAdd[i];
            // Bound inside the loop because each Swap exchanges the textures; every splat thus
            // builds on the one before.
            Bind("Splat", "_SourceTextureRead", velocityRead);
            Bind("Splat", "_OutputTextureWrite", velocityWrite);
            cs.SetVector("_TexelSize", TexelSize(simWidth, simHeight));
            cs.SetInts("_Resolution", simWidth, simHeight);
            cs.SetVector("_SplatPoint", new Vector4(s.point.X, s.point.Y, 0f, 0f));
            cs.SetFloat("_SplatRadius", s.radius);
            // The kernel's colour input carries the velocity change in x and y here, and the real
            // colour in the dye loop.
            cs.SetVector("_SplatColor", new Vector4(s.deltaVelocity.X, s.deltaVelocity.Y, 0f, 0f));
            Dispatch("Splat", simWidth, simHeight, 1);
            Swap(ref velocityRead, ref velocityWrite);
        }
        for (int i = 0; i < splatsToAdd.Count; i++)
        {
            var s = splatsToAdd[i];
            Bind("Splat", "_SourceTextureRead", dyeRead);
            Bind("Splat", "_OutputTextureWrite", dyeWrite);
            cs.SetVector("_TexelSize", TexelSize(dyeWidth, dyeHeight));
            cs.SetInts("_Resolution", dyeWidth, dyeHeight);
            cs.SetVector("_SplatPoint", new Vector4(s.point.X, s.point.Y, 0f, 0f));
            cs.SetFloat("_SplatRadius", s.radius);
            cs.SetVector("_SplatColor", s.color.ToVector4());
            Dispatch("Splat", dyeWidth, dyeHeight, 1);
            Swap(ref dyeRead, ref dyeWrite);
        }
        // Without this the same splats would be applied again in the next step.
        splatsToAdd.Clear();
    }

    private void StepSimulation(float dt)
    {
        var cs = fluidCompute!;
        var simTexel = TexelSize(simWidth, simHeight);
        cs.SetFloat("_TimeStep", dt);

        // Velocity is carried along by itself, so one texture is bound to both inputs.
        Bind("Advect", "_SourceTextureRead", velocityRead);
        Bind("Advect", "_VelocityTextureForAdvectionRead", velocityRead);
        Bind("Advect", "_OutputTextureWrite", velocityWrite);
        cs.SetFloat("_Dissipation", velocityDissipation);
        cs.SetVector("_TexelSize", simTexel);
        cs.SetVector("_VelocityTexelSize", simTexel);
        cs.SetInts("_Resolution", simWidth, simHeight);
        Dispatch("Advect", simWidth, simHeight, 1);
        Swap(ref velocityRead, ref velocityWrite);

        // The dye follows the velocity just advected. The two grids differ in size, so each gets
        // its own texel size.
        Bind("Advect", "_SourceTextureRead", dyeRead);
        Bind("Advect", "_VelocityTextureForAdvectionRead", velocityRead);
        Bind("Advect", "_OutputTextureWrite", dyeWrite);
        cs.SetFloat("_Dissipation", densityDissipation);
        cs.SetVector("_TexelSize", TexelSize(dyeWidth, dyeHeight));
        cs.SetVector("_VelocityTexelSize", simTexel);
        cs.SetInts("_Resolution", dyeWidth, dyeHeight);
        Dispatch("Advect", dyeWidth, dyeHeight, 1);
        Swap(ref dyeRead, ref dyeWrite);

        // Splats go in before the divergence and pressure passes, so the velocity they add is
        // corrected in this step too.
        ApplySplats();

        if (curlStrength > 0f)
        {
            Bind("Curl", "_VelocityTextureRead", velocityRead);
            Bind("Curl", "_CurlTextureWrite", curlTexture);
            cs.SetVector("_TexelSize", simTexel);
            cs.SetInts("_Resolution", simWidth, simHeight);
            Dispatch("Curl", simWidth, simHeight, 1);

            // Reads the curl just computed from this same velocity, so the two passes must stay
            // together and in this order.
            Bind("Vorticity", "_VelocityTextureRead", velocityRead);
            Bind("Vorticity", "_CurlTextureRead", curlTexture);
            Bind("Vorticity", "_VelocityTextureWrite", velocityWrite);
            cs.SetFloat("_CurlStrength", curlStrength);
            cs.SetInts("_Resolution", simWidth, simHeight);
            Dispatch("Vorticity", simWidth, simHeight, 1);
            Swap(ref velocityRead, ref velocityWrite);
        }

        Bind("Divergence", "_VelocityTextureRead", velocityRead);
        Bind("Divergence", "_DivergenceTextureWrite", divergenceTexture);
        // Needed even though the curl block sets it: when that block is skipped, the dye's texel
        // size is still in place.
        cs.SetVector("_TexelSize", simTexel);
        cs.SetInts("_Resolution", simWidth, simHeight);
        Dispatch("Divergence", simWidth, simHeight, 1);

        // Each step solves pressure from zero, so nothing carries over from the previous frame.
        ClearTexture(pressureRead, 0f);
        CopyTexture(pressureRead, pressureWrite);

        // The divergence does not change during the loop, so it is bound once; only the pressure
        // pair is rebound.
        Bind("Pressure", "_DivergenceTextureRead", divergenceTexture);
        cs.SetVector("_TexelSize", simTexel);
        cs.SetInts("_Resolution", simWidth, simHeight);
        for (int i = 0; i < pressureIterations; i++)
        {
            Bind("Pressure", "_PressureTextureRead", pressureRead);
            Bind("Pressure", "_PressureTextureWrite", pressureWrite);
            Dispatch("Pressure", simWidth, simHeight, 1);
            Swap(ref pressureRead, ref pressureWrite);
        }

        // After the last swap pressureRead holds the final estimate, for odd and even iteration
        // counts alike. With 0 iterations it is the cleared texture.
        Bind("GradientSubtract", "_VelocityTextureRead", velocityRead);
        Bind("GradientSubtract", "_PressureTextureRead", pressureRead);
        Bind("GradientSubtract", "_VelocityTextureWrite", velocityWrite);
        cs.SetFloat("_PressureWeight", pressureStrength);
        cs.SetVector("_TexelSize", simTexel);
        cs.SetInts("_Resolution", simWidth, simHeight);
        Dispatch("GradientSubtract", simWidth, simHeight, 1);
        // Leaves the finished velocity in velocityRead for the arrows and the next step.
        Swap(ref velocityRead, ref velocityWrite);
    }
}
