/*
 * Produces repeatable noise by hashing integer lattice corners and blending between them. Value2
 * and Value3 find the cell around a point, turn each corner's Hash into a 0..1 value with Unit and
 * mix the corners with Smooth weights; Fbm stacks Value2 at several scales. No state is kept, so a
 * result depends on the arguments alone.
 */
using System.Numerics;

namespace Timberline.Game.Content.Meshes;

/// <summary>Seeded value noise from integer hashing: the same seed gives the same shapes everywhere.</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x27d4eb2dU;
            h ^= (uint)x * 0x85ebca6bU; h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xc2b2ae35U; h = (h << 11) | (h >> 21);
            h ^= (uint)z * 0x165667b1U;
            h ^= h >> 15; h *= 0x2c1b3c6dU; h ^= h >> 12; h *= 0x297a2d39U; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>
    /// Keeps the low 24 bits, which a float holds exactly, so both 0 and 1 can be reached.
    /// </summary>
    private static float Unit(uint h) => (h & 0xFFFFFF) / (float)0xFFFFFF;

    /// <summary>
    /// The slope is zero at 0 and 1, so no crease shows where cells meet.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>2D value noise in [0, 1].</summary>
    public static float Value2(float x, float y, int seed)
    {
        // Floor, unlike a bare cast, keeps fractions positive below zero: -0.3 gives cell -1 and
        // fraction 0.7.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Smooth(x - ix), fy = Smooth(y - iy);
        float a = Unit(Hash(ix, iy, 0, seed)), b = Unit(Hash(ix + 1, iy, 0, seed));
        float c = Unit(Hash(ix, iy + 1, 0, seed)), d = Unit(Hash(ix + 1, iy + 1, 0, seed));
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>3D value noise in [0, 1].</summary>
    public static float Value3(Vector3 p, int seed)
    {
        int ix = (int)MathF.Floor(p.X), iy = (int)MathF.Floor(p.Y), iz = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - ix), fy = Smooth(p.Y - iy), fz = Smooth(p.Z - iz);
        float L(int dx, int dy, int dz) => Unit(Hash(ix + dx, iy + dy, iz + dz, seed));
        float x00 = L(0, 0, 0) + (L(1, 0, 0) - L(0, 0, 0)) * fx;
        float x10 = L(0, 1, 0) + (L(1, 1, 0) - L(0, 1, 0)) * fx;
        float x01 = L(0, 0, 1) + (L(1, 0, 1) - L(0, 0, 1)) * fx;
        float x11 = L(0, 1, 1) + (L(1, 1, 1) - L(0, 1, 1)) * fx;
        float y0 = x00 + (x10 - x00) * fy, y1 = x01 + (x11 - x01) * fy;
        return y0 + (y1 - y0) * fz;
    }

    /// <summary>Fractal sum of 2D value noise, roughly in [0, 1].</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value2(x, y, seed + i * 101) * amp;
            norm += amp;
            x *= lacunarity; y *= lacunarity; amp *= gain;
        }
        // Four octaves at the default gain give a norm of 0.9375; octaves must be at least 1,
        // since 0 would yield NaN.
        return sum / norm;
    }
}
