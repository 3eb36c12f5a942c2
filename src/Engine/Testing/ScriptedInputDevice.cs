using System.Numerics;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.Engine.Testing;

/// <summary>
/// An input device driven by code or a script: what is queued is reported at the next poll, so a
/// press queued now is seen as pressed in the next frame. Held buttons and keys stay held until released.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly Queue<Action<InputState>> queued = new();
    private readonly List<Touch> touches = new();
    private bool touchesChanged;
    private int nextFingerId;

    public void Enqueue(Action<InputState> action) => queued.Enqueue(action);

    /// <summary>Moves the pointer to (x, y) and presses button 0 there.</summary>
    public void Press(float x, float y, int button = 0) => Enqueue(s => { s.MovePointer(new Vector2(x, y)); s.PressButton(button); });

    public void Move(float x, float y) => Enqueue(s => s.MovePointer(new Vector2(x, y)));

    public void Release(float x, float y, int button = 0) => Enqueue(s => { s.MovePointer(new Vector2(x, y)); s.ReleaseButton(button); });

    /// <summary>Press and release in one frame (both flags are set in that frame).</summary>
    public void Click(float x, float y, int button = 0) => Enqueue(s => { s.MovePointer(new Vector2(x, y)); s.PressButton(button); s.ReleaseButton(button); });

    public void PressKey(Key key) => Enqueue(s => s.PressKey(key));

    public void ReleaseKey(Key key) => Enqueue(s => s.ReleaseKey(key));

    /// <summary>Press and release a key in one frame.</summary>
    public void TapKey(Key key) => Enqueue(s => { s.PressKey(key); s.ReleaseKey(key); });

    public void Type(string text) => Enqueue(s => s.TypeText(text));

    /// <summary>Puts a new finger down; answers its id.</summary>
    public int TouchDown(float x, float y)
    {
        int id = nextFingerId++;
        touches.Add(new Touch(id, new Vector2(x, y), Vector2.Zero, TouchPhase.Began));
        touchesChanged = true;
        return id;
    }

    public void TouchMove(int fingerId, float x, float y)
    {
        int i = touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0) return;
        var p = new Vector2(x, y);
        touches[i] = touches[i] with { DeltaPosition = p - touches[i].Position, Position = p, Phase = TouchPhase.Moved };
        touchesChanged = true;
    }

    public void TouchUp(int fingerId)
    {
        int i = touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0) return;
        touches[i] = touches[i] with { Phase = TouchPhase.Ended };
        touchesChanged = true;
    }

    /// <summary>The platform took the finger away (a system gesture): its last phase is cancelled, not ended.</summary>
    public void TouchCancel(int fingerId)
    {
        int i = touches.FindIndex(t => t.FingerId == fingerId);
        if (i < 0) return;
        touches[i] = touches[i] with { Phase = TouchPhase.Canceled };
        touchesChanged = true;
    }

    public void Poll(InputState input)
    {
        while (queued.Count > 0) queued.Dequeue()(input);
        if (touchesChanged || touches.Count > 0)
        {
            input.SetTouches(touches);
            touchesChanged = false;
            touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
            for (int i = 0; i < touches.Count; i++) touches[i] = touches[i] with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }
}
