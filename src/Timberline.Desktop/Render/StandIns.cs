using Timberline.Core.Render;

namespace Timberline.Desktop.Render;

/// <summary>Which of a mesh's stand-ins to draw: the coarsest whose lost detail stays under a few pixels.</summary>
internal static class StandIns
{
    /// <summary>
    /// Pixels per world unit at distance 1 for a view of <paramref name="fieldOfView"/> degrees and
    /// <paramref name="screenHeight"/> pixels, over the pixel limit: a narrow (zoomed) view gives a
    /// large scale, so stand-ins take over only much farther away.
    /// </summary>
    public static float Scale(float fieldOfView, int screenHeight, float detailPixels) =>
        screenHeight * 0.5f / MathF.Tan(fieldOfView * MathF.PI / 360f) / detailPixels;

    /// <summary>0 for the mesh itself, k for <c>lods[k - 1]</c>; <paramref name="distance"/> is in the mesh's own units (divided by its scale).</summary>
    public static int Level(MeshLod[] lods, float distance, float pixelScale)
    {
        float reach = distance / pixelScale;
        int level = 0;
        while (level < lods.Length && lods[level].Detail <= reach) level++;
        return level;
    }
}
