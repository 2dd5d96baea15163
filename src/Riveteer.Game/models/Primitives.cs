using Riveteer.Engine;

namespace Riveteer.Game.Models;

/// <summary>
/// Low-poly shapes that models are composed of. Sizes are explicit and texture coordinates run
/// in world units, so patterns such as brick lines keep their scale on boxes of any size.
/// Shapes go into the builder's current material slot, under its current placement.
/// </summary>
public static class Primitives
{
    private static readonly (Vec3 Normal, Vec3 U, Vec3 V)[] BoxFaces =
    {
        (new Vec3(1, 0, 0), new Vec3(0, 0, -1), new Vec3(0, 1, 0)),
        (new Vec3(-1, 0, 0), new Vec3(0, 0, 1), new Vec3(0, 1, 0)),
        (new Vec3(0, 1, 0), new Vec3(1, 0, 0), new Vec3(0, 0, -1)),
        (new Vec3(0, -1, 0), new Vec3(1, 0, 0), new Vec3(0, 0, 1)),
        (new Vec3(0, 0, 1), new Vec3(1, 0, 0), new Vec3(0, 1, 0)),
        (new Vec3(0, 0, -1), new Vec3(-1, 0, 0), new Vec3(0, 1, 0)),
    };

    public static MeshBuilder Box(this MeshBuilder b, Vec3 center, Vec3 size)
    {
        Vec3 half = size * 0.5f;
        foreach ((Vec3 n, Vec3 u, Vec3 v) in BoxFaces)
        {
            float hn = Math.Abs(Vec3.Dot(n, half));
            float hu = Math.Abs(Vec3.Dot(u, half));
            float hv = Math.Abs(Vec3.Dot(v, half));
            Vec3 c = center + n * hn;
            Vec3 du = u * hu, dv = v * hv;
            b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, 2f * hu, 2f * hv);
        }
        return b;
    }

    /// <summary>A box whose edges are set back by <paramref name="bevel"/>: three crossed boxes, which reads as a rounded block.</summary>
    public static MeshBuilder BevelledBox(this MeshBuilder b, Vec3 center, Vec3 size, float bevel)
    {
        float d = 2f * bevel;
        b.Box(center, new Vec3(size.x, size.y - d, size.z - d));
        b.Box(center, new Vec3(size.x - d, size.y, size.z - d));
        b.Box(center, new Vec3(size.x - d, size.y - d, size.z));
        return b;
    }

    /// <summary>A cylinder standing along y, with caps.</summary>
    public static MeshBuilder Cylinder(this MeshBuilder b, Vec3 center, float radius, float height, int segments = 12) =>
        b.Frustum(center, radius, radius, height, segments);

    /// <summary>A cone along y with its base at <paramref name="baseCenter"/>.</summary>
    public static MeshBuilder Cone(this MeshBuilder b, Vec3 baseCenter, float radius, float height, int segments = 12) =>
        b.Frustum(baseCenter + new Vec3(0, height * 0.5f, 0), radius, 0.001f, height, segments);

    /// <summary>A cut cone along y (a mug, a lampshade): radii at the bottom and the top, with caps.</summary>
    public static MeshBuilder Frustum(this MeshBuilder b, Vec3 center, float bottomRadius, float topRadius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        float slope = (bottomRadius - topRadius) / height;
        float circumference = MathF.PI * (bottomRadius + topRadius);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vec3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vec3 n0 = new Vec3(d0.x, slope, d0.z).Normalized, n1 = new Vec3(d1.x, slope, d1.z).Normalized;
            float u0 = circumference * i / segments, u1 = circumference * (i + 1) / segments;
            int v0 = b.AddVertex(center + d0 * bottomRadius + new Vec3(0, -h, 0), n0, u0, 0);
            int v1 = b.AddVertex(center + d1 * bottomRadius + new Vec3(0, -h, 0), n1, u1, 0);
            int v2 = b.AddVertex(center + d1 * topRadius + new Vec3(0, h, 0), n1, u1, height);
            int v3 = b.AddVertex(center + d0 * topRadius + new Vec3(0, h, 0), n0, u0, height);
            b.AddTriangle(v0, v2, v1);
            b.AddTriangle(v0, v3, v2);
        }
        Cap(b, center + new Vec3(0, h, 0), topRadius, segments, Vec3.Up);
        Cap(b, center + new Vec3(0, -h, 0), bottomRadius, segments, Vec3.Down);
        return b;
    }

    private static void Cap(MeshBuilder b, Vec3 center, float radius, int segments, Vec3 normal)
    {
        if (radius < 0.002f) return;
        int mid = b.AddVertex(center, normal, radius, radius);
        int first = -1, previous = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            Vec3 d = new(MathF.Cos(a), 0, MathF.Sin(a));
            int v = i == segments ? first : b.AddVertex(center + d * radius, normal, radius + d.x * radius, radius + d.z * radius);
            if (i == 0) first = v;
            else if (normal.y > 0) b.AddTriangle(mid, v, previous);
            else b.AddTriangle(mid, previous, v);
            previous = v;
        }
    }

    /// <summary>An ellipsoid with the given radii along x, y and z.</summary>
    public static MeshBuilder Sphere(this MeshBuilder b, Vec3 center, Vec3 radii, int segments = 12, int rings = 8) =>
        b.SphereBand(center, radii, 0f, 1f, segments, rings);

    public static MeshBuilder Sphere(this MeshBuilder b, Vec3 center, float radius, int segments = 12, int rings = 8) =>
        b.Sphere(center, new Vec3(radius, radius, radius), segments, rings);

    /// <summary>
    /// The upper half of an ellipsoid (a cap's crown, a dome), open at the bottom unless
    /// <paramref name="closed"/>: faces turned away are not drawn, so a dome that can be seen from
    /// below needs its underside.
    /// </summary>
    public static MeshBuilder Dome(this MeshBuilder b, Vec3 center, Vec3 radii, int segments = 12, int rings = 5, bool closed = false)
    {
        b.SphereBand(center, radii, 0f, 0.5f, segments, rings);
        if (closed) Underside(b, center, radii.x, radii.z, segments);
        return b;
    }

    /// <summary>A flat ellipse facing down, wound like a cap seen from below.</summary>
    private static void Underside(MeshBuilder b, Vec3 center, float radiusX, float radiusZ, int segments)
    {
        int mid = b.AddVertex(center, Vec3.Down, radiusX, radiusZ);
        int first = -1, previous = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            int v = i == segments ? first : b.AddVertex(center + new Vec3(MathF.Cos(a) * radiusX, 0, MathF.Sin(a) * radiusZ), Vec3.Down, radiusX + MathF.Cos(a) * radiusX, radiusZ + MathF.Sin(a) * radiusZ);
            if (i == 0) first = v;
            else b.AddTriangle(mid, previous, v);
            previous = v;
        }
    }

    /// <summary>A band of an ellipsoid from <paramref name="from"/> (top, 0) to <paramref name="to"/> (bottom, 1) of its height.</summary>
    private static MeshBuilder SphereBand(this MeshBuilder b, Vec3 center, Vec3 radii, float from, float to, int segments, int rings)
    {
        int stride = segments + 1;
        int start = -1;
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * (from + (to - from) * r / rings);
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = s * MathF.Tau / segments;
                var unit = new Vec3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                Vec3 p = center + Vec3.Scale(unit, radii);
                Vec3 n = new Vec3(unit.x / radii.x, unit.y / radii.y, unit.z / radii.z).Normalized;
                int v = b.AddVertex(p, n, s / (float)segments * MathF.Tau * radii.x, polar * radii.y);
                if (start < 0) start = v;
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, c = a + stride;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        }
        return b;
    }

    /// <summary>A ring about the y axis (a coin's rim, a mug's handle when turned).</summary>
    public static MeshBuilder Torus(this MeshBuilder b, Vec3 center, float majorRadius, float minorRadius, int segments = 16, int sides = 6, float arc = MathF.Tau)
    {
        int stride = sides + 1;
        int start = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = arc * i / segments;
            Vec3 ring = new(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= sides; j++)
            {
                float t = MathF.Tau * j / sides;
                Vec3 n = ring * MathF.Cos(t) + Vec3.Up * MathF.Sin(t);
                int v = b.AddVertex(center + ring * majorRadius + n * minorRadius, n, a * majorRadius, t * minorRadius);
                if (start < 0) start = v;
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * stride + j, c = a + stride;
                b.AddTriangle(a, a + 1, c + 1);
                b.AddTriangle(a, c + 1, c);
            }
        }
        return b;
    }

    /// <summary>A flat quad facing −z (towards the camera), for skies and far silhouettes.</summary>
    public static MeshBuilder FacingQuad(this MeshBuilder b, Vec3 center, float width, float height)
    {
        Vec3 du = new(width * 0.5f, 0, 0), dv = new(0, height * 0.5f, 0);
        // Texture v runs 0 at the bottom to 1 at the top, which a gradient reads as its blend.
        int v0 = b.AddVertex(center - du - dv, Vec3.Back, 0, 0);
        int v1 = b.AddVertex(center + du - dv, Vec3.Back, 1, 0);
        int v2 = b.AddVertex(center + du + dv, Vec3.Back, 1, 1);
        int v3 = b.AddVertex(center - du + dv, Vec3.Back, 0, 1);
        b.AddTriangle(v0, v2, v1);
        b.AddTriangle(v0, v3, v2);
        return b;
    }
}
