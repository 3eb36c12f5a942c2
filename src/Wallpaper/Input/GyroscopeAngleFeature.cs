using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Host;

namespace LiveWallpaper.Input;

/// <summary>
/// The input chain and angle handling shared by the two forms of the 3D mode: one input source chosen
/// at the first start (gyroscope, else accelerometer, else a drag of the primary pointer) gives angle
/// steps per axis each frame; steps move target angles limited to plus or minus <c>MaxGyroAngle</c>;
/// the current angles follow the targets at a limited speed and are mapped linearly onto plus or minus
/// <c>MaxCameraAngle</c>. After <see cref="CameraIdleMaxTimeSeconds"/> without input the targets return
/// to 0. What the camera angles drive (a rotation, an eye position) is the subclass's business.
/// <para>A limit of 0 or a limit that is not a number cannot be mapped (the mapping divides by it); such
/// an axis keeps its last camera angle instead of turning the picture into NaN.</para>
/// </summary>
public abstract class GyroscopeAngleFeature : AndroidFeature
{
    /// <summary>Degrees per second at which the current angles follow the targets while input moves them.</summary>
    public float RotationSpeed = 100f;

    /// <summary>Factor on the gyroscope source.</summary>
    public float RotationRateScaling = 1f;

    /// <summary>Factor on the accelerometer source.</summary>
    public float AccelerometerRotationRateScaling = 2f;

    /// <summary>Camera angle used for the scene's X axis.</summary>
    public RotationAxis OrlixXToGyro = RotationAxis.X;

    /// <summary>Camera angle used for the scene's Y axis.</summary>
    public RotationAxis OrlixYToGyro = RotationAxis.Y;

    /// <summary>Camera angle used for the scene's Z axis.</summary>
    public RotationAxis OrlixZToGyro = RotationAxis.None;

    /// <summary>Whether input on an axis moves its target angle.</summary>
    public bool RotateX = true;
    public bool RotateY = true;
    public bool RotateZ = true;

    /// <summary>Negate an axis's input; read once at start.</summary>
    public bool InvertX;
    public bool InvertY;
    public bool InvertZ;

    /// <summary>Camera angle (degrees) reached at the end of the target range.</summary>
    public float MaxCameraAngleX = 30f;
    public float MaxCameraAngleY = 30f;
    public float MaxCameraAngleZ = 30f;

    /// <summary>Limit of the target angle in both directions, degrees; must not be 0.</summary>
    public float MaxGyroAngleX = 45f;
    public float MaxGyroAngleY = 45f;
    public float MaxGyroAngleZ = 45f;

    /// <summary>Seconds of game time without input after which the targets return to 0.</summary>
    public float CameraIdleMaxTimeSeconds = 2f;

    /// <summary>Degrees per second of that return.</summary>
    public float CameraIdleReturnSpeed = 20f;

    /// <summary>Smallest step of one frame (degrees) that moves a target; a step of exactly this does not.</summary>
    protected const float EPSILON_GYRO = 0.1f;

    /// <summary>Smallest change of an accelerometer component (g) that counts; a change of exactly this does not.</summary>
    protected const float EPSILON_ACC = 0.03f;

    /// <summary>Degrees per radian as the sources use it.</summary>
    protected const float RAD_TO_DEG = 57.29578f;

    protected bool gyroEnabled;
    protected bool accelerometerEnabled;
    protected float invertX = 1f;
    protected float invertY = 1f;
    protected float invertZ = 1f;
    protected float currentGyroAngleX;
    protected float currentGyroAngleY;
    protected float currentGyroAngleZ;
    protected float targetGyroAngleX;
    protected float targetGyroAngleY;
    protected float targetGyroAngleZ;
    protected float currentCameraAngleX;
    protected float currentCameraAngleY;
    protected float currentCameraAngleZ;

    /// <summary>Game time (seconds) when a current angle last changed.</summary>
    protected double lastRotationTime;

    /// <summary>Speed in force, degrees per second.</summary>
    protected float cameraRotationSpeed = 100f;

    /// <summary>Last accepted accelerometer value of each axis (X = -y, Y = x, Z = z of the reading).</summary>
    protected Vector3 accelerometerLastRotation;

    /// <summary>Press point and present position of the primary pointer, pixels from the bottom left.</summary>
    protected Vector3 touchStartPos;
    protected Vector3 touchEndPos;

    /// <summary>The touch source's last result, degrees.</summary>
    protected Vector3 touchRotationRate;

    public override void SetEnabled(bool enabled) => Enabled = enabled;

    /// <summary>Whether the Z current angle follows its target (the projection form keeps it as the start depth).</summary>
    protected virtual bool FollowsZ => true;

    /// <summary>Applies the camera angles to the object; runs every frame unless all three axes are switched off.</summary>
    protected abstract void ApplyCameraAngles();

    protected override void OnStart()
    {
        var sensors = Input.Sensors;
        if (sensors.HasGyroscope)
        {
            sensors.GyroscopeEnabled = true;
            gyroEnabled = true;
            Log.Info("Gyroscope enabled.");
        }
        else if (sensors.HasAccelerometer)
        {
            accelerometerEnabled = true;
            Log.Info("Gyroscope not found. Falling back to accelerometer.");
        }
        else
        {
            Log.Info("Gyroscope/Accelerometer not available. Falling back to touch input.");
        }
        if (InvertX) invertX = -1f;
        if (InvertY) invertY = -1f;
        if (InvertZ) invertZ = -1f;
    }

    protected override void OnFrame()
    {
        if (!RotateX && !RotateY && !RotateZ) return;

        Vector3 step = ReadInputRotationRate();
        step.X *= invertX;
        step.Y *= invertY;
        step.Z *= invertZ;

        bool moved = false;
        if (MathF.Abs(step.X) > EPSILON_GYRO && RotateX)
        {
            targetGyroAngleX = Clamp(targetGyroAngleX + step.X, -MaxGyroAngleX, MaxGyroAngleX);
            cameraRotationSpeed = RotationSpeed;
            moved = true;
        }
        if (MathF.Abs(step.Y) > EPSILON_GYRO && RotateY)
        {
            targetGyroAngleY = Clamp(targetGyroAngleY + step.Y, -MaxGyroAngleY, MaxGyroAngleY);
            cameraRotationSpeed = RotationSpeed;
            moved = true;
        }
        if (MathF.Abs(step.Z) > EPSILON_GYRO && RotateZ)
        {
            targetGyroAngleZ = Clamp(targetGyroAngleZ + step.Z, -MaxGyroAngleZ, MaxGyroAngleZ);
            cameraRotationSpeed = RotationSpeed;
            moved = true;
        }

        double now = Clock.GameTime;
        if (!moved && now - lastRotationTime > CameraIdleMaxTimeSeconds)
        {
            targetGyroAngleX = 0f;
            targetGyroAngleY = 0f;
            targetGyroAngleZ = 0f;
            cameraRotationSpeed = CameraIdleReturnSpeed;
        }

        float maxStep = cameraRotationSpeed * Clock.FrameTime;
        if (currentGyroAngleX != targetGyroAngleX)
        {
            currentGyroAngleX = Angles.MoveTowardsAngle(currentGyroAngleX, targetGyroAngleX, maxStep);
            currentCameraAngleX = Mapped(MapGyroToCameraAngleX(currentGyroAngleX), currentCameraAngleX);
            lastRotationTime = now;
        }
        if (currentGyroAngleY != targetGyroAngleY)
        {
            currentGyroAngleY = Angles.MoveTowardsAngle(currentGyroAngleY, targetGyroAngleY, maxStep);
            currentCameraAngleY = Mapped(MapGyroToCameraAngleY(currentGyroAngleY), currentCameraAngleY);
            lastRotationTime = now;
        }
        if (FollowsZ && currentGyroAngleZ != targetGyroAngleZ)
        {
            currentGyroAngleZ = Angles.MoveTowardsAngle(currentGyroAngleZ, targetGyroAngleZ, maxStep);
            currentCameraAngleZ = Mapped(MapGyroToCameraAngleZ(currentGyroAngleZ), currentCameraAngleZ);
            lastRotationTime = now;
        }

        ApplyCameraAngles();
    }

    /// <summary>Zeroes the angles of the three axes (the camera angle of Z only when <paramref name="cameraZ"/>) and the idle clock.</summary>
    protected void ResetAngles(bool cameraZ)
    {
        currentGyroAngleX = currentGyroAngleY = currentGyroAngleZ = 0f;
        targetGyroAngleX = targetGyroAngleY = targetGyroAngleZ = 0f;
        currentCameraAngleX = currentCameraAngleY = 0f;
        if (cameraZ) currentCameraAngleZ = 0f;
        lastRotationTime = 0f;
    }

    /// <summary>This frame's step vector (degrees) from the source chosen at start.</summary>
    private Vector3 ReadInputRotationRate()
    {
        if (gyroEnabled) return ReadGyroscopeRotationRate();
        if (accelerometerEnabled) return ReadAccelerometerRotationRate();
        return ReadTouchRotationRate();
    }

    private Vector3 ReadGyroscopeRotationRate()
        => Input.Sensors.RotationRateUnbiased * Clock.FrameTime * RAD_TO_DEG * RotationRateScaling;

    /// <summary>
    /// Changes of the reading, not the reading itself, turn the view: a component counts once it differs
    /// from the last accepted value by more than <see cref="EPSILON_ACC"/>, so slow tilts add up and then
    /// give one step.
    /// </summary>
    private Vector3 ReadAccelerometerRotationRate()
    {
        Vector3 a = Input.Sensors.Acceleration;
        float dt = Clock.FrameTime;
        return new Vector3(
            AccelerometerStep(-a.Y, ref accelerometerLastRotation.X, dt),
            AccelerometerStep(a.X, ref accelerometerLastRotation.Y, dt),
            AccelerometerStep(a.Z, ref accelerometerLastRotation.Z, dt));
    }

    private float AccelerometerStep(float value, ref float last, float dt)
    {
        float d = value - last;
        if (MathF.Abs(d) <= EPSILON_ACC) return 0f;
        last = value;
        return AccelerometerRotationRateScaling * (d * dt * RAD_TO_DEG);
    }

    /// <summary>
    /// The step follows the distance from the press point, not the motion since the last frame: a finger
    /// held away from its press point keeps turning the view.
    /// </summary>
    private Vector3 ReadTouchRotationRate()
    {
        var input = Input;
        if (input.IsButtonPressed(0)) touchStartPos = new Vector3(input.PointerPosition, 0f);
        if (input.IsButtonHeld(0))
        {
            touchEndPos = new Vector3(input.PointerPosition, 0f);
            float dt = Clock.FrameTime;
            float dx = touchEndPos.X - touchStartPos.X;
            touchRotationRate = new Vector3(-(touchEndPos.Y - touchStartPos.Y) * dt, dx * dt, dx * dt);
        }
        else
        {
            touchRotationRate = Vector3.Zero;
        }
        return touchRotationRate;
    }

    /// <summary>The x, y or z component for <see cref="RotationAxis.X"/>, <see cref="RotationAxis.Y"/>, <see cref="RotationAxis.Z"/>; 0 for none.</summary>
    protected static float SelectAxisFromVector3(Vector3 target, RotationAxis rotationAxis) => rotationAxis switch
    {
        RotationAxis.X => target.X,
        RotationAxis.Y => target.Y,
        RotationAxis.Z => target.Z,
        _ => 0f,
    };

    protected float MapGyroToCameraAngleX(float value) => Remap(value, -MaxGyroAngleX, MaxGyroAngleX, -MaxCameraAngleX, MaxCameraAngleX);

    protected float MapGyroToCameraAngleY(float value) => Remap(value, -MaxGyroAngleY, MaxGyroAngleY, -MaxCameraAngleY, MaxCameraAngleY);

    protected float MapGyroToCameraAngleZ(float value) => Remap(value, -MaxGyroAngleZ, MaxGyroAngleZ, -MaxCameraAngleZ, MaxCameraAngleZ);

    protected static float Remap(float value, float minA, float maxA, float minB, float maxB)
        => (value - minA) * (maxB - minB) / (maxA - minA) + minB;

    /// <summary>Keeps <paramref name="previous"/> when the mapping gave no number (a limit of 0 or NaN).</summary>
    private static float Mapped(float value, float previous) => float.IsFinite(value) ? value : previous;

    /// <summary>Clamp that never throws: a lower bound above the upper one wins, NaN bounds leave the value.</summary>
    private static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }
}
