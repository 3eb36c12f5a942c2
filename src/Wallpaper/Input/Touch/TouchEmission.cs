using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Input;

/// <summary>The per-frame steps the two touch emitters share: slots from the touch list, cooldowns, emission.</summary>
internal static class TouchEmission
{
    /// <summary>Touch slots each emitter follows.</summary>
    public const int Slots = 4;

    /// <summary>Every effect spawns turned a quarter turn about X: Euler angles (90, 0, 0).</summary>
    public static readonly Quaternion SpawnRotation = Angles.FromEuler(90f, 0f, 0f);

    public static TouchInfo[] NewSlots()
    {
        var slots = new TouchInfo[Slots];
        for (int i = 0; i < slots.Length; i++) slots[i] = new TouchInfo();
        return slots;
    }

    public static void Preload(SceneObject[]? particles, int poolSize)
    {
        if (particles == null) return;
        for (int i = 0; i < particles.Length; i++) SimplePool.Preload(particles[i], poolSize);
    }

    public static void ResetActive(TouchInfo[] slots)
    {
        for (int i = 0; i < slots.Length; i++) slots[i].isActive = false;
    }

    public static void ProcessCooldowns(TouchInfo[] slots, float frameTime)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var t = slots[i];
            if (t.cooldown > 0f) t.cooldown -= frameTime;
        }
    }

    /// <summary>Emits for each active slot whose cooldown has run out or whose touch moved far enough from its last emission.</summary>
    public static void EmitMultiTouch(TouchInfo[] slots, SceneObject[]? particles, float cooldownAfterTouch, float minDistance)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            var t = slots[i];
            if (!t.isActive) continue;
            if (t.cooldown <= 0f || Vector3.Distance(t.worldPos, t.lastPos) >= minDistance)
            {
                EmitAtPosition(particles, t.worldPos);
                t.lastPos = t.worldPos;
                t.cooldown = cooldownAfterTouch;
            }
        }
    }

    public static void EmitAtPosition(SceneObject[]? particles, Vector3 position)
    {
        if (particles == null) return;
        for (int i = 0; i < particles.Length; i++) SimplePool.Spawn(particles[i], position, SpawnRotation);
    }
}
