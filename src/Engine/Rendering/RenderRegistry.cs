namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// What the renderer draws: every running camera, mesh renderer, light, sprite renderer and line
/// renderer of one engine. Components join while they run (enabled, object active in hierarchy) and
/// leave when they stop, so a hidden object is simply not in these lists. The lists are plain and
/// index-walkable; the renderer reads them every frame without allocating.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly List<Light> lights = new();
    private readonly List<SpriteRenderer> spriteRenderers = new();
    private readonly List<LineRenderer> lineRenderers = new();

    /// <summary>The registry of <paramref name="engine"/>, made on first use.</summary>
    public static RenderRegistry For(SceneEngine engine) => engine.Services.GetOrAdd(static () => new RenderRegistry());

    /// <summary>Running cameras in the order they started running.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<SpriteRenderer> SpriteRenderers => spriteRenderers;

    public IReadOnlyList<LineRenderer> LineRenderers => lineRenderers;

    /// <summary>Incremented on every change of the camera list.</summary>
    public int CameraVersion { get; private set; }

    /// <summary>
    /// The main camera: the first running camera flagged <see cref="Camera.IsMain"/> or tagged
    /// "MainCamera", in the order they started running; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.IsMain || c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
            }
            return null;
        }
    }

    internal void Add(Camera c) { cameras.Add(c); CameraVersion++; }

    internal void Remove(Camera c) { if (cameras.Remove(c)) CameraVersion++; }

    internal void Add(MeshRenderer r) => meshRenderers.Add(r);

    internal void Remove(MeshRenderer r) => meshRenderers.Remove(r);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(SpriteRenderer r) => spriteRenderers.Add(r);

    internal void Remove(SpriteRenderer r) => spriteRenderers.Remove(r);

    internal void Add(LineRenderer r) => lineRenderers.Add(r);

    internal void Remove(LineRenderer r) => lineRenderers.Remove(r);
}
