/*
 * Turns the player's wait, pointer, wheel and key lines into actions in two stages. While a line
 * is being read, a parser checks its arguments and returns either null with a problem text or a
 * closure that holds the parsed values. The closure touches the engine's input only when the
 * script runner reaches that step, so a bad line is refused before it has any effect. Press, Move
 * and Release also share the context's SimulatedFinger: a press stores the touch it began, moves
 * drag it, and a release lifts it and resets it to -1.
 */
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Input;

namespace LiveWallpaper.App.Scripting;

/// <summary>
/// The player's own directives: <c>wait N</c> (frames), the pointer directives <c>press</c>,
/// <c>move</c> and <c>release</c> (pixels from the bottom left of the screen, as the engine's input
/// has them), <c>wheel NOTCHES</c> (turn the mouse wheel over the pointer) and <c>key NAME</c>
/// (press and release one key within a frame).
/// </summary>
public static class BuiltInDirectives
{
    /// <summary>The longest wait one line may ask for: about a day at 60 frames a second.</summary>
    public const int MaxWaitFrames = 5_184_000;

    /// <summary>
    /// The table throws on a name it already holds, so this can run only once per table. The order
    /// here is the order in which the table lists the directives.
    /// </summary>
    public static void RegisterAll(ScriptDirectiveTable table)
    {
        table.Register("wait", "wait N", "let N frames run before the next line", ParseWait);
        table.Register("press", "press X Y", "move the pointer to (X, Y) and press the primary button", ParsePointer(PointerAction.Press));
        table.Register("move", "move X Y", "move the pointer (a held button drags)", ParsePointer(PointerAction.Move));
        table.Register("release", "release X Y", "move the pointer to (X, Y) and release the primary button", ParsePointer(PointerAction.Release));
        table.Register("wheel", "wheel NOTCHES", "turn the mouse wheel over the pointer by NOTCHES notches (positive up, negative down)", ParseWheel);
        table.Register("key", "key NAME", "press and release a key (Escape, Space, A..Z, Digit0..Digit9, F1..F12, Left, ...)", ParseKey);
    }

    /// <summary>
    /// Lower-cased member names serve as the directive names in ParsePointer's problem texts, so
    /// they must match the names registered above.
    /// </summary>
    private enum PointerAction
    {
        Press,
        Move,
        Release,
    }

    private static ScriptAction? ParseWait(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        if (args.Count != 1)
        {
            problem = "'wait' takes one whole number of frames, as in 'wait 30'";
            return null;
        }
        // NumberStyles.None admits digits alone, so '-1', '+5' and numbers too big for an int fail
        // to parse and need no lower bound check. 0 is accepted and lets the next step run before
        // the same frame.
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames > MaxWaitFrames)
        {
            problem = $"'wait' needs a whole number of frames from 0 to {MaxWaitFrames}, not '{args[0]}'";
            return null;
        }
        // Only records the request; the runner reads it after the step returns. With 'wait 30' the
        // coming frame counts as the first, leaving 29 more to skip.
        return ctx => ctx.Wait(frames);
    }

    private static DirectiveParser ParsePointer(PointerAction kind) => (IReadOnlyList<string> args, out string? problem) =>
    {
        problem = null;
        string name = kind.ToString().ToLowerInvariant();
        if (args.Count != 2)
        {
            problem = $"'{name}' takes two numbers, X and Y in pixels from the bottom left, as in '{name} 270 480'";
            return null;
        }
        if (!TryCoordinate(args[0], out float x) || !TryCoordinate(args[1], out float y))
        {
            problem = $"'{name}' needs two finite numbers (a point as decimal separator), not '{args[0]} {args[1]}'";
            return null;
        }
        // The last arm takes whatever is not Press or Move, so a new PointerAction needs its own
        // arm or it will act as a release.
        return kind switch
        {
            PointerAction.Press => ctx => Press(ctx, x, y),
            PointerAction.Move => ctx => Move(ctx, x, y),
            _ => ctx => Release(ctx, x, y),
        };
    };

    /// <summary>The most notches one <c>wheel</c> line may turn.</summary>
    public const float MaxWheelNotches = 1000f;

    private static ScriptAction? ParseWheel(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        if (args.Count != 1)
        {
            problem = "'wheel' takes one number of notches, as in 'wheel -3' (negative scrolls down)";
            return null;
        }
        // Both limits are themselves allowed. Exponents parse too, so '1e2' means 100 notches,
        // while '-0' equals 0 and is refused.
        if (!TryCoordinate(args[0], out float notches) || notches == 0f || MathF.Abs(notches) > MaxWheelNotches)
        {
            problem = $"'wheel' needs a number of notches other than 0, from -{MaxWheelNotches} to {MaxWheelNotches} (a point as decimal separator), not '{args[0]}'";
            return null;
        }
        return ctx => ctx.Input.Enqueue(s => s.Scroll(notches));
    }

    private static ScriptAction? ParseKey(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        if (args.Count != 1)
        {
            problem = "'key' takes one key name, as in 'key Escape'";
            return null;
        }
        if (!TryKey(args[0], out var key))
        {
            problem = $"'{args[0]}' is not a key name (try Escape, Space, Enter, Tab, A..Z, Digit0..Digit9, F1..F12, Left, Right, Up, Down)";
            return null;
        }
        return ctx => ctx.Input.TapKey(key);
    }

    /// <summary>A key by its name, case-insensitive; a single letter or digit names that key. Numbers are not key names.</summary>
    public static bool TryKey(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(text)) return false;
        // Must come before the word check, which refuses a leading digit: '5' becomes 'Digit5' and
        // passes.
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) text = "Digit" + text;
        // Enum parsing would also take "12" or "1,2" as values; a key name must be a word.
        if (!ScriptParser.IsWord(text) || char.IsAsciiDigit(text[0])) return false;
        // 'None' parses as a member but stands for no key here, so it is refused.
        return Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>
    /// 'NaN' and 'Infinity' parse successfully as floats, hence the finite check. Negative and
    /// off-screen values pass.
    /// </summary>
    private static bool TryCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static void Press(ScriptContext ctx, float x, float y)
    {
        ctx.Input.Press(x, y);
        if (!ctx.TouchSimulation) return;
        // A second press without a release would overwrite the stored finger and leave the first
        // touch down, so that one is lifted first.
        if (ctx.SimulatedFinger >= 0) ctx.Input.TouchUp(ctx.SimulatedFinger);
        ctx.SimulatedFinger = ctx.Input.TouchDown(x, y);
    }

    private static void Move(ScriptContext ctx, float x, float y)
    {
        ctx.Input.Move(x, y);
        // Tests the finger, not TouchSimulation, so a touch already down is still dragged after
        // the switch is turned off.
        if (ctx.SimulatedFinger >= 0) ctx.Input.TouchMove(ctx.SimulatedFinger, x, y);
    }

    private static void Release(ScriptContext ctx, float x, float y)
    {
        ctx.Input.Release(x, y);
        if (ctx.SimulatedFinger < 0) return;
        // TouchUp takes no position, so the finger is first brought to the release point.
        ctx.Input.TouchMove(ctx.SimulatedFinger, x, y);
        ctx.Input.TouchUp(ctx.SimulatedFinger);
        ctx.SimulatedFinger = -1;
    }
}
