using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Host;

namespace LiveWallpaper.Themes;

/// <summary>
/// The glowing computer theme: a set of materials glows in one of <see cref="colors"/> ("_EmissionColor"),
/// the glass twice as bright, and the particle system and the texture animation take the same colour;
/// an animator runs the fan (float "fanSpeed"). A double tap (two presses less than 0.6 s of game time
/// and at most 50 pixels apart, while unlocked; a third press starts a new pair) switches the glow, the
/// particles and the fan off and on; a shake (<see cref="OnShakeEvent"/>, wired in the scene) or the
/// key K moves on to the next colour while the fan runs and the phone is unlocked. The lock state
/// (bool "isLocked") stops the particles; the unlock plays "Unlock" and restarts them while the fan runs.
/// <para>The debug switch locks on every platform. The keyguard is polled every 0.4 s while locked.</para>
/// </summary>
public class PC_Emission_Controller_Script : Component
{
    private const float SWIPE_THRESHOLD = 50f;
    private const float alpha = 0.56078434f;
    private const double doubleClickTime = 0.6;
    private const float intensity = 5f;
    private const string EmissionColor = "_EmissionColor";

    // The intensity 5 in gamma space, with the renderer's own linear-to-gamma curve.
    private static readonly float gammaIntensity = new Color(intensity, intensity, intensity).LinearToGamma().R;

    /// <summary>The fan's animator: float "fanSpeed", bool "isLocked", state "Unlock".</summary>
    public Animator? anim;

    /// <summary>The glowing material assets.</summary>
    public List<Material?> materials = new();

    /// <summary>The colour cycle; entry 0 glows at start. At least one is needed.</summary>
    public List<Color> colors = new();

    /// <summary>Takes the glow colour as its start colour; stopped while locked or with the glow off.</summary>
    public ParticleSystem? particle;

    /// <summary>The texture animation that takes the glow colour (colour and intensity in linear space).</summary>
    public TextureAnimation? textureAnimation;

    /// <summary>The glass, which glows at twice the colour (five times after the glow was switched off and on).</summary>
    public Material? glassMaterial;

    /// <summary>Forces the locked state on every platform.</summary>
    public bool DebugLockscreenActive;

    private int currentColorIndex;
    // The glow is on; the next DisableColor turns it off.
    private bool counter = true;
    // The fan runs; colour changes are allowed.
    private bool animate = true;
    private bool lockscreen;
    private double checkLockscreenTime;
    // A first tap waits for its second.
    private bool waitSecondTap;
    private double lastClickTime;
    private Vector2 fingerDownPos;
    private Vector2 fingerUpPos;

    internal bool IsLockscreen => lockscreen;

    internal int CurrentColorIndex => currentColorIndex;

    /// <summary>The shake handler: the next colour.</summary>
    public void OnShakeEvent() => MaterialChange();

    /// <summary>Moves on to the next colour, only while the fan runs and the phone is unlocked; always logs.</summary>
    public void MaterialChange()
    {
        Log.Info("MaterialChange > anim.enabled " + (animate ? "True" : "False"), SceneObject);
        if (!animate || lockscreen) return;
        currentColorIndex = (currentColorIndex + 1) % colors.Count;
        var e = GlowColor(colors[currentColorIndex]);
        SetMaterialsColor(e);
        particle!.StartColor = e;
        TextureAnimationChangeColor(e, 1f);
    }

    /// <summary>Switches the glow and the particles off, or on again with the current colour.</summary>
    public void DisableColor()
    {
        Log.Info("DisableColor > counter " + (counter ? "True" : "False"), SceneObject);
        if (counter)
        {
            particle!.Stop();
            SetMaterialsColor(new Color(0, 0, 0, 1));
            TextureAnimationChangeColor(new Color(0, 0, 0, 1), 0f);
        }
        else
        {
            particle!.Play();
            var c = colors[currentColorIndex];
            for (int i = 0; i < materials.Count; i++) materials[i]!.SetColor(EmissionColor, c * gammaIntensity);
            TextureAnimationChangeColor(c, intensity);
            glassMaterial!.SetColor(EmissionColor, c * intensity);
        }
        counter = !counter;
    }

    protected override void OnStart()
    {
        var e = GlowColor(colors[0]);
        SetMaterialsColor(e);
        particle!.StartColor = e;
        TextureAnimationChangeColor(e, 1f);
        particle.Play();
        SetLockscreenState(false);
    }

    protected override void OnFrame()
    {
        HandleDoubleTap();
        HandleLockScreen();
        if (Input.IsKeyPressed(Key.K)) MaterialChange();
    }

    protected override void OnPause(bool paused)
    {
        if (paused) return;
        if (AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive)
        {
            lockscreen = true;
            SetLockscreenState(true);
        }
    }

    /// <summary>(r × g, g × g, b × g, g × 143/255), g the intensity 5 in gamma space.</summary>
    private static Color GlowColor(Color c) => new(c.R * gammaIntensity, c.G * gammaIntensity, c.B * gammaIntensity, gammaIntensity * alpha);

    private void HandleDoubleTap()
    {
        if (!Input.IsButtonPressed(0) || lockscreen) return;
        double now = Clock.GameTime;
        if (waitSecondTap && TimeWindow.IsWithin(now - lastClickTime, doubleClickTime))
        {
            fingerUpPos = Input.PointerPosition;
            if (!IsSwipe()) ToggleAnimation();
            waitSecondTap = false;
        }
        else
        {
            fingerDownPos = Input.PointerPosition;
            waitSecondTap = true;
        }
        lastClickTime = now;
    }

    private void HandleLockScreen()
    {
        if (DebugLockscreenActive) lockscreen = true;
        if (!KeyguardPoll.IsDue(lockscreen, ref checkLockscreenTime, Clock.GameTime)) return;
        SetLockscreenState(AndroidWallpaperManager.IsKeyguardLocked() || DebugLockscreenActive);
    }

    private void SetLockscreenState(bool isLocked)
    {
        anim!.SetBool("isLocked", isLocked);
        if (isLocked)
        {
            particle!.Stop();
            return;
        }
        anim.PlayFromStart("Unlock");
        if (animate) particle!.Play();
        lockscreen = false;
    }

    private void ToggleAnimation()
    {
        DisableColor();
        anim!.SetFloat("fanSpeed", animate ? 0f : 1f);
        animate = !animate;
        Log.Info("ToggleAnimation > anim.enabled " + (animate ? "True" : "False"), SceneObject);
    }

    private void SetMaterialsColor(Color color)
    {
        for (int i = 0; i < materials.Count; i++) materials[i]!.SetColor(EmissionColor, color);
        glassMaterial!.SetColor(EmissionColor, color * 2f);
    }

    private bool IsSwipe() => Vector2.Distance(fingerUpPos, fingerDownPos) > SWIPE_THRESHOLD;

    /// <summary><c>textureAnimation.ChangeColor(color, intensity)</c>; an unset texture animation stops the step like any missing reference.</summary>
    private void TextureAnimationChangeColor(Color color, float amount) => textureAnimation!.ChangeColor(color, amount);
}
