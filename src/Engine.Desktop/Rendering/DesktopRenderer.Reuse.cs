using System.Numerics;
using System.Runtime.CompilerServices;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;

namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// A still scene is not drawn again. Before the screen cameras draw into the offscreen scene image,
/// the renderer takes a checksum of everything that picture is made of: the cameras, the lights and
/// the shadow map, the scene settings and the pipeline, and every mesh and sprite with its
/// placement, mesh, material and textures (each by identity and version). When it equals the last
/// frame's, the scene image (and its smoothed copy) still holds this frame's picture, and only the
/// pass to the output and the screen layers run. Whatever changes without a version the renderer
/// can see draws every frame. Live particles, objects whose shader reads the time and objects that
/// show a render texture count as changed in every frame, so where nothing else changed only their
/// boxes are drawn again (DesktopRenderer.Damage.cs). Lines, a camera drawing into a texture, and a
/// frame in which a pass or texel upload wrote a render texture draw the whole scene.
/// </summary>
public sealed unsafe partial class DesktopRenderer
{
    private double lastSceneSignature = double.NaN;
    private RenderStats lastSceneStats;
    private bool texturesWrittenSinceFrame;

    /// <summary>When set, every frame draws its scene image anew even when nothing in it changed (for comparison in tests and benches).</summary>
    public bool RedrawStillScenes { get; set; }

    /// <summary>
    /// The checksum of what the scene image will show, or NaN when the frame must draw anyway.
    /// Equal sums mean an equal picture (a collision would need two different scenes to agree in
    /// every weighted value, which placements and versions never do by accident).
    /// </summary>
    private double SceneSignature(RenderPipelineAsset? pipeline, int outW, int outH, int sceneW, int sceneH, bool smooth)
    {
        tracking = false;
        globalSignature = double.NaN;
        if (RedrawStillScenes || Recording != null || texturesWrittenSinceFrame) return double.NaN;
        if (registry.LineRenderers.Count > 0) return double.NaN;

        double sum = sceneW * 7.0 + sceneH * 13.0 + outW * 3.7 + outH * 5.3 + (smooth ? 1 : 0) + (WholeImagePasses ? 2 : 0) + InstancingThreshold * 3.0;
        sum = sum * 1.000003 + ShaderCatalog.For(engine).Version;
        if (pipeline != null)
        {
            sum = sum * 1.000003 + RuntimeHelpers.GetHashCode(pipeline) + pipeline.RenderScale * 11.0 + pipeline.AntiAliasing * 17.0
                + (pipeline.Shadows ? 19 : 0) + (pipeline.PostEffects ? 23 : 0) + pipeline.AdditionalLights * 29.0 + pipeline.ShadowMapSize * 31.0;
        }
        sum = Fold(sum, settings.AmbientColor);
        sum = Fold(sum, settings.SkyboxColor);
        sum = Fold(sum, settings.FogColor);
        sum = sum * 1.000003 + (settings.Fog ? 1 : 0) + settings.FogDensity * 37.0 + settings.Version * 41.0;
        sum = sum * 1.000003 + lightCount;
        for (int i = 0; i < lightCount; i++)
        {
            sum = Fold(sum, lightPositions[i]);
            sum = Fold(sum, lightColors[i]);
        }
        // The map's casters count as objects (below); here only what changes all of it: the light's box and the map's size.
        sum = sum * 1.000003 + (shadowsThisFrame ? shadowTargetSize * 0.37 : 0.5);
        if (shadowsThisFrame) sum = Fold(sum, shadowMatrix);

        for (int i = 0; i < cameraCount; i++)
        {
            var cam = cameraOrder[i];
            // A camera's texture is drawn every frame, and a material may show it.
            if (cam.TargetTexture != null) return double.NaN;
            sum = sum * 1.000003 + RuntimeHelpers.GetHashCode(cam) + (int)cam.ClearMode * 43.0 + cam.CullingMask * 0.5;
            sum = Fold(sum, cam.WorldToCameraMatrix);
            sum = Fold(sum, cam.ProjectionMatrix);
            sum = Fold(sum, cam.BackgroundColor);
            sum = Fold(sum, new Vector4(cam.Viewport.X, cam.Viewport.Y, cam.Viewport.Width, cam.Viewport.Height));
        }

        globalSignature = sum;
        BeginTracking(sceneW, sceneH);
        var renderers = registry.MeshRenderers;
        sum = sum * 1.000003 + renderers.Count;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            double own = RuntimeHelpers.GetHashCode(r) + (r.SceneObject.Layer & 31) * 47.0 + (r.ReceiveShadows ? 53 : 0) + (r.CastShadows ? 107 : 0);
            if (mesh != null) own = own * 1.000003 + RuntimeHelpers.GetHashCode(mesh) + mesh.Version * 59.0 + (mesh.IsGone ? 61 : 0);
            Matrix4x4 world = r.Transform.LocalToWorld;
            own = Fold(own, world);
            var materials = r.SharedMaterials;
            var material = materials.Length > 0 ? materials[0] : DefaultMaterial;
            if (!FoldMaterial(ref own, material ?? DefaultMaterial, out var shader)) own = ChangedEveryFrame(own);
            sum = sum * 1.000003 + own;
            if (mesh != null && !mesh.IsGone) Track(r, own, mesh.Bounds.TransformedBy(world), shader.PlacesVerticesItself, castsShadow: shadowsThisFrame && CastsShadow(r, out _));
            else Track(r, own, default, false, nothing: true);
        }

        var sprites = registry.SpriteRenderers;
        sum = sum * 1.000003 + sprites.Count;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            bool everyFrame = false;
            double own = RuntimeHelpers.GetHashCode(s) + (s.SceneObject.Layer & 31) * 47.0 + s.SortingOrder * 67.0 + (s.FlipX ? 71 : 0) + (s.FlipY ? 73 : 0);
            if (s.Sprite is { } sprite)
            {
                own = own * 1.000003 + RuntimeHelpers.GetHashCode(sprite) + RuntimeHelpers.GetHashCode(sprite.Texture) + sprite.Texture.Version * 79.0 + (sprite.Texture.IsGone ? 83 : 0);
                everyFrame = sprite.Texture is RenderTexture;
            }
            own = Fold(own, s.Color);
            own = Fold(own, s.Transform.LocalToWorld);
            if (!FoldMaterial(ref own, s.Material ?? SpriteMaterial, out var shader) || everyFrame) own = ChangedEveryFrame(own);
            sum = sum * 1.000003 + own;
            // The sprite's quad: what the sprite pass draws, its size and pivot placed as there.
            if (s.Sprite is { } shown)
            {
                Vector2 size = shown.Size;
                Vector2 offset = (new Vector2(0.5f, 0.5f) - shown.Pivot) * size;
                var local = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f);
                Track(s, own, QuadMesh.Bounds.TransformedBy(local * s.Transform.LocalToWorld), shader.PlacesVerticesItself);
            }
            else
            {
                Track(s, own, default, false, nothing: true);
            }
        }

        var particles = engine.Services.Get<ParticleRegistry>();
        if (particles != null)
        {
            var list = particles.Renderers;
            for (int i = 0; i < list.Count; i++)
            {
                var pr = list[i];
                var system = pr.System;
                if (system == null || !system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
                // Live particles move every frame, so the scene is never still while they live; but
                // like any object they damage only their box, the one of the frame before and this one.
                double own = ChangedEveryFrame(i);
                sum = sum * 1.000003 + own;
                Track(pr, own, ParticleBounds(pr, system), placesVerticesItself: false);
            }
        }
        EndTracking();
        return sum;
    }

    /// <summary>An object's checksum that differs from every frame's before: its picture changes without a version.</summary>
    private double ChangedEveryFrame(double own) => own * 1.000003 + trackSerial * 1.0000001;

    /// <summary>Adds a material, its shader and its textures; false when its picture can change without a version (the time, a render texture).</summary>
    private bool FoldMaterial(ref double sum, Material material, out GpuShader shader)
    {
        shader = shaders.Get(material.ShaderName).Plain;
        if (shader.TimeLocation >= 0) return false;
        sum = sum * 1.000003 + RuntimeHelpers.GetHashCode(material) + material.Version * 89.0 + (material.IsGone ? 97 : 0) + RuntimeHelpers.GetHashCode(shader) + material.RenderQueue * 0.25;
        for (int slot = 0; slot < shader.TextureSlots.Length; slot++)
        {
            var tex = material.GetTexture(shader.TextureSlots[slot]);
            if (tex == null) continue;
            if (tex is RenderTexture) return false;
            sum = sum * 1.000003 + RuntimeHelpers.GetHashCode(tex) + tex.Version * 101.0 + (tex.IsGone ? 103 : 0);
        }
        return true;
    }

    /// <summary>A box around every live particle's quad, however it is turned (the renderer's particle pass places them so).</summary>
    private static Bounds ParticleBounds(ParticleRenderer r, ParticleSystem system)
    {
        ReadOnlySpan<Particle> live = system.LiveParticles;
        bool local = system.SimulationSpace == ParticleSpace.Local;
        Matrix4x4 toWorld = local ? r.Transform.LocalToWorld : Matrix4x4.Identity;
        float scale = local ? MathF.Max(1e-6f, r.Transform.LossyScale.X) : 1f;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly Particle p = ref live[i];
            Vector3 c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // A quad's corner lies half its size times the square root of two from its centre.
            var reach = new Vector3(MathF.Max(0f, system.CurrentSize(p) * scale) * 0.7072f);
            min = Vector3.Min(min, c - reach);
            max = Vector3.Max(max, c + reach);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static double Fold(double sum, Color c) => Fold(sum, new Vector4(c.R, c.G, c.B, c.A));

    private static double Fold(double sum, Vector4 v)
        => ((((sum * 1.0000001 + v.X * 1.618) * 1.0000001 + v.Y * 2.618) * 1.0000001 + v.Z * 3.618) * 1.0000001) + v.W * 4.618;
}
