using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward; a camera looks
/// along its +z) meets the OpenGL convention (right-handed eye space, the camera looks along -z,
/// clip depth -1..1).
/// <para>Matrices here are in column-vector form, as OpenGL writes them: a point p becomes
/// M · p, translation sits in M14, M24, M34, and a product A · B applies B first. This is the
/// transpose of what <see cref="Matrix4x4"/>'s own Create… helpers and <see cref="Transform.LocalToWorld"/>
/// build (row vectors, p · M); <see cref="FromRowForm"/> turns one into the other. The operator
/// <c>*</c> of <see cref="Matrix4x4"/> is the plain matrix product and works for both forms.</para>
/// <para>The handedness change is the z mirror in <see cref="WorldToCamera"/>: world coordinates go to
/// the GPU unchanged, and a view matrix with a negative determinant mirrors them into GL's eye space.
/// Meshes are wound clockwise seen from their visible side, so under such a view their front faces
/// appear clockwise on screen (<see cref="FrontFacesClockwiseOnScreen"/>). Model files written in
/// the right-handed convention pass through <see cref="ImportRightHanded"/> once, when read.</para>
/// </summary>
public static class GlSpace
{
    /// <summary>The default world-to-camera matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (world space; scale ignored).</summary>
    public static Matrix4x4 WorldToCamera(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 rowForm = Matrix4x4.CreateTranslation(-position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(rotation)))
            * Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(rowForm);
    }

    /// <summary>A symmetric perspective projection: vertical field of view in degrees, width/height aspect, positive near and far distances.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * Angles.DegToRad * 0.5f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = 2f * far * near / (near - far);
        m.M43 = -1f;
        return m;
    }

    /// <summary>The perspective frustum matrix of the OpenGL convention (as glFrustum) for extents on the near plane.</summary>
    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float near, float far)
    {
        var m = default(Matrix4x4);
        m.M11 = 2f * near / (right - left);
        m.M13 = (right + left) / (right - left);
        m.M22 = 2f * near / (top - bottom);
        m.M23 = (top + bottom) / (top - bottom);
        m.M33 = -(far + near) / (far - near);
        m.M34 = -2f * far * near / (far - near);
        m.M43 = -1f;
        return m;
    }

    /// <summary>An orthographic projection of the OpenGL convention (as glOrtho).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 2f / (right - left);
        m.M14 = -(right + left) / (right - left);
        m.M22 = 2f / (top - bottom);
        m.M24 = -(top + bottom) / (top - bottom);
        m.M33 = -2f / (far - near);
        m.M34 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>A translation in column-vector form.</summary>
    public static Matrix4x4 Translation(Vector3 offset)
    {
        var m = Matrix4x4.Identity;
        m.M14 = offset.X;
        m.M24 = offset.Y;
        m.M34 = offset.Z;
        return m;
    }

    /// <summary>The rotation of <paramref name="rotation"/> in column-vector form.</summary>
    public static Matrix4x4 Rotation(Quaternion rotation) => Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(rotation));

    /// <summary>A row-vector matrix (p · M, as <see cref="Transform.LocalToWorld"/>) in column-vector form, and back.</summary>
    public static Matrix4x4 FromRowForm(in Matrix4x4 rowForm) => Matrix4x4.Transpose(rowForm);

    /// <summary>M · v for a column-form matrix.</summary>
    public static Vector4 Multiply(in Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    /// <summary>M · (p, 1) with the perspective divide (column form).</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p)
    {
        Vector4 r = Multiply(m, new Vector4(p, 1f));
        float w = r.W != 0f ? r.W : 1f;
        return new Vector3(r.X / w, r.Y / w, r.Z / w);
    }

    /// <summary>M · (p, 1) for an affine matrix (no divide).</summary>
    public static Vector3 MultiplyPoint3x4(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    /// <summary>
    /// Whether front faces (clockwise seen from their visible side in the world) appear clockwise on
    /// screen under <paramref name="worldToCamera"/>: true for every view that mirrors z the way
    /// <see cref="WorldToCamera"/> does (negative determinant), false for a view that does not.
    /// </summary>
    public static bool FrontFacesClockwiseOnScreen(in Matrix4x4 worldToCamera)
    {
        float det3 = worldToCamera.M11 * (worldToCamera.M22 * worldToCamera.M33 - worldToCamera.M23 * worldToCamera.M32)
            - worldToCamera.M12 * (worldToCamera.M21 * worldToCamera.M33 - worldToCamera.M23 * worldToCamera.M31)
            + worldToCamera.M13 * (worldToCamera.M21 * worldToCamera.M32 - worldToCamera.M22 * worldToCamera.M31);
        return det3 < 0f;
    }

    /// <summary>
    /// Converts model data written in the right-handed convention (counter-clockwise front faces,
    /// +z towards the viewer) into this world in place: z of positions and normals is negated and
    /// every triangle's winding reversed.
    /// </summary>
    public static void ImportRightHanded(Vector3[] positions, Vector3[] normals, int[] triangles)
    {
        for (int i = 0; i < positions.Length; i++) positions[i].Z = -positions[i].Z;
        for (int i = 0; i < normals.Length; i++) normals[i].Z = -normals[i].Z;
        for (int i = 0; i + 2 < triangles.Length; i += 3) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
    }
}
