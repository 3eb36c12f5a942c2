namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// The screen-space layers of one engine, kept in drawing order. A layer that throws is logged (its
/// repeats muted like every caught fault) and the others still draw.
/// </summary>
public sealed class DesktopLayers
{
    private readonly List<IDesktopLayer> layers = new();
    private readonly SceneEngine engine;

    private DesktopLayers(SceneEngine engine) => this.engine = engine;

    /// <summary>The layers of <paramref name="engine"/>, made on first use.</summary>
    public static DesktopLayers For(SceneEngine engine) => engine.Services.GetOrAdd(() => new DesktopLayers(engine));

    public int Count => layers.Count;

    /// <summary>Adds a layer (once); layers of equal order draw in the order they were added.</summary>
    public void Add(IDesktopLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layers.Contains(layer)) return;
        int i = layers.Count;
        while (i > 0 && layers[i - 1].Order > layer.Order) i--;
        layers.Insert(i, layer);
    }

    public bool Remove(IDesktopLayer layer) => layers.Remove(layer);

    /// <summary>Every layer's changes since the last frame; false when one of them cannot tell (or failed).</summary>
    internal bool FindChanges(in DesktopLayerContext context, ref ScreenChanges changes)
    {
        bool known = true;
        for (int i = 0; i < layers.Count; i++)
        {
            try
            {
                if (!layers[i].FindChanges(context, ref changes)) known = false;
            }
            catch (Exception e)
            {
                engine.LogFault(e, layers[i]);
                known = false;
            }
        }
        return known;
    }

    internal void DrawAll(in DesktopLayerContext context)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            try
            {
                layers[i].Draw(context);
            }
            catch (Exception e)
            {
                engine.LogFault(e, layers[i]);
            }
        }
    }
}
