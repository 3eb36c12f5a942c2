/*
 * Checks that a Material raises its Version only when a write changes the value it holds. Writes
 * lists the kinds of write by name, and Write turns a name into one setter call with either of two
 * values. The theory writes the first value twice and then the other one, comparing Version after
 * each.
 */
using System.Numerics;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Each name must match a case in Write; a name without one would write nothing and fail the
    /// last assertion.
    /// </summary>
    public static TheoryData<string> Writes => new()
    {
        "float", "NaN float", "colour", "texture", "no texture", "texture offset", "texture scale", "keyword on", "keyword off",
    };

    private static void Write(Material m, string what, Texture texture, bool other)
    {
        switch (what)
        {
            case "float": m.SetFloat("_Glossiness", other ? 0.75f : 0.5f); break;
            // NaN == NaN is false, so a plain comparison would count every repeat as a change.
            case "NaN float": m.SetFloat("_Odd", other ? 1f : float.NaN); break;
            case "colour": m.SetColor("_EmissionColor", other ? new Color(0.1f, 0.2f, 0.4f) : new Color(0.02f, 0.02f, 0.04f)); break;
            case "texture": m.SetTexture("_EmissionMap", other ? null : texture); break;
            case "no texture": m.SetTexture("_DetailMap", other ? texture : null); break;
            case "texture offset": m.SetTextureOffset("_MainTex", other ? new Vector2(0.5f, 0f) : new Vector2(0.25f, 0f)); break;
            case "texture scale": m.SetTextureScale("_MainTex", other ? new Vector2(1f, 1f) : new Vector2(2f, 2f)); break;
            case "keyword on": if (other) m.DisableKeyword("GLOW"); else m.EnableKeyword("GLOW"); break;
            case "keyword off": if (other) m.EnableKeyword("FADE"); else m.DisableKeyword("FADE"); break;
        }
    }

    // An animation holds a value by writing it every frame: only a new value is a change, which a
    // renderer that keeps a still picture must see.
    [Theory]
    [MemberData(nameof(Writes))]
    public void WritingTheValueItHolds_ChangesNothing_AnotherValueDoes(string what)
    {
        var texture = new Texture(2, 2);
        var m = new Material("Lit");
        // Turned on first, so that the first Write really switches the keyword off.
        if (what == "keyword off") m.EnableKeyword("FADE");
        Write(m, what, texture, other: false);
        // Read after the first write, which may itself be a change.
        int version = m.Version;
        Write(m, what, texture, other: false);
        Assert.Equal(version, m.Version);
        Write(m, what, texture, other: true);
        Assert.NotEqual(version, m.Version);
    }
}
