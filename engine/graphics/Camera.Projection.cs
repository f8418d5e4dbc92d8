using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// The camera's matrices and point conversions. Everything here is row-vector System.Numerics in our left-handed
/// world; the projection maps view-space +Z (forward) into OpenGL clip space (-1..1 depth), so the desktop layer
/// draws with these matrices unchanged and no axis is flipped anywhere.
/// </summary>
public sealed partial class Camera
{
    /// <summary>World to view: view space has +X right, +Y up, +Z forward (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Projection == ProjectionKind.Perspective
            ? Perspective(FieldOfView, Aspect, NearClip, FarClip)
            : Ortho(OrthographicSize, Aspect, NearClip, FarClip);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>Left-handed perspective into OpenGL clip space (row-vector).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1 / MathF.Tan(fovDegrees * MathF.PI / 360);
        return new Matrix4x4(
            f / aspect,
            0,
            0,
            0,
            0,
            f,
            0,
            0,
            0,
            0,
            (far + near) / (far - near),
            1,
            0,
            0,
            -2 * far * near / (far - near),
            0
        );
    }

    /// <summary>Left-handed orthographic projection into OpenGL clip space (row-vector); size is half the height.</summary>
    public static Matrix4x4 Ortho(float size, float aspect, float near, float far) =>
        new(1 / (size * aspect), 0, 0, 0, 0, 1 / size, 0, 0, 0, 0, 2 / (far - near), 0, 0, 0, -(far + near) / (far - near), 1);

    /// <summary>Pixels (origin bottom-left) and, in Z, the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>0..1 from the bottom-left of the viewport, and the distance along the forward axis in Z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, view.Z);
    }

    /// <summary>The world point at a screen pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var nx = viewport.X * 2 - 1;
        var ny = viewport.Y * 2 - 1;
        Vector3 view;
        if (Projection == ProjectionKind.Perspective)
        {
            var t = MathF.Tan(FieldOfView * MathF.PI / 360);
            view = new Vector3(nx * t * Aspect * viewport.Z, ny * t * viewport.Z, viewport.Z);
        }
        else
            view = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, viewport.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClip + 1));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClip));
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClip + 1));
        return new Ray(near, Vector3.Normalize(far - near));
    }
}

/// <summary>Six planes from a view-projection matrix; tests boxes conservatively.</summary>
public readonly struct Frustum
{
    readonly Vector4 left,
        right,
        bottom,
        top,
        near,
        far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c4 + c3;
        far = c4 - c3;
    }

    public bool Intersects(Bounds b) =>
        Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b) && Inside(near, b) && Inside(far, b);

    static bool Inside(Vector4 p, Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, b.Center) + p.W + r >= 0;
    }
}
