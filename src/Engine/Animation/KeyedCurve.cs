namespace LiveWallpaper.Engine.Animation;

/// <summary>
/// A curve of one value over time, set in scene data as keys with slopes, evaluated between keys as a
/// cubic Hermite spline (the slopes are the value's change per unit of time at each key). Before the
/// first key the curve holds the first value, after the last key the last value; with no key it is 0.
/// <para>Scene data: <c>{"Keys": [{"Time": 0, "Value": 0, "OutTangent": 1}, {"Time": 1, "Value": 1, "InTangent": 1}]}</c>.
/// Keys must come in time order; a key earlier than the one before it is skipped.</para>
/// </summary>
[Serializable]
public sealed class KeyedCurve
{
    /// <summary>The keys in time order.</summary>
    public CurveKeyframe[] Keys = Array.Empty<CurveKeyframe>();

    public KeyedCurve()
    {
    }

    public KeyedCurve(params CurveKeyframe[] keys)
    {
        Keys = keys ?? throw new ArgumentNullException(nameof(keys));
    }

    /// <summary>The straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static KeyedCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new KeyedCurve(
            new CurveKeyframe { Time = timeStart, Value = valueStart, InTangent = slope, OutTangent = slope },
            new CurveKeyframe { Time = timeEnd, Value = valueEnd, InTangent = slope, OutTangent = slope });
    }

    /// <summary>The curve's value at <paramref name="time"/>. Allocation-free.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys == null || keys.Length == 0) return 0f;
        if (keys.Length == 1 || !(time > keys[0].Time)) return keys[0].Value;
        CurveKeyframe previous = keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            CurveKeyframe next = keys[i];
            if (next.Time < previous.Time) continue;
            if (time <= next.Time)
            {
                float span = next.Time - previous.Time;
                if (span <= 0f) return next.Value;
                float t = (time - previous.Time) / span;
                float t2 = t * t;
                float t3 = t2 * t;
                // Hermite basis; slopes are per unit time, so they scale with the span.
                return (2f * t3 - 3f * t2 + 1f) * previous.Value
                    + (t3 - 2f * t2 + t) * span * previous.OutTangent
                    + (-2f * t3 + 3f * t2) * next.Value
                    + (t3 - t2) * span * next.InTangent;
            }
            previous = next;
        }
        return previous.Value;
    }
}

/// <summary>One key of a <see cref="KeyedCurve"/>: the value at a time and the slopes arriving and leaving.</summary>
[Serializable]
public struct CurveKeyframe
{
    public float Time;

    public float Value;

    /// <summary>The slope arriving at this key (value per unit of time).</summary>
    public float InTangent;

    /// <summary>The slope leaving this key (value per unit of time).</summary>
    public float OutTangent;
}
