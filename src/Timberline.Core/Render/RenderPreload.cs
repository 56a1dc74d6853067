namespace Timberline.Core.Render;

/// <summary>
/// Pictures and meshes the game will soon draw (the scope, the bullet), handed to the backend to
/// upload ahead of time, a few a frame, so the first zoom or shot does not stall on the upload.
/// </summary>
public static class RenderPreload
{
    private static readonly Queue<object> pending = new();

    public static void Add(Texture2D texture) => pending.Enqueue(texture);
    public static void Add(Mesh mesh) => pending.Enqueue(mesh);

    public static int Pending => pending.Count;

    /// <summary>The backend takes the next item to upload (a Texture2D or a Mesh).</summary>
    public static bool TryTake(out object item) => pending.TryDequeue(out item!);

    public static void Clear() => pending.Clear();
}
