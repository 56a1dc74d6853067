using Timberline.Core.Diagnostics;

namespace Timberline.Core.Scenes;

/// <summary>Maps scene names to their builders and holds the build list (each scene's position).</summary>
public sealed class SceneCatalog
{
    private readonly List<(string name, Action<Scene>? build)> scenes = new();

    /// <summary>Adds a scene at the next build-list position; a null builder reserves the position for a scene not built yet.</summary>
    public SceneCatalog Add(string name, Action<Scene>? build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the catalog.");
        scenes.Add((name, build));
        return this;
    }

    public int Count => scenes.Count;
    public IEnumerable<string> Names => scenes.Select(s => s.name);
    public int IndexOf(string name) => scenes.FindIndex(s => s.name == name);
    public string? NameAt(int index) => index >= 0 && index < scenes.Count ? scenes[index].name : null;
    public bool Contains(string name) => IndexOf(name) >= 0;
    public bool IsBuilt(string name) { int i = IndexOf(name); return i >= 0 && scenes[i].build is not null; }
    internal Action<Scene>? BuilderAt(int index) => scenes[index].build;

    /// <summary>Replaces the builder of a listed scene (tests swap in small fixtures; null marks it not built).</summary>
    public void SetBuilder(string name, Action<Scene>? build)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the catalog.");
        scenes[i] = (name, build);
    }
}

/// <summary>Scene loads by name or position; a request takes effect at the end of the frame.</summary>
public static class SceneManager
{
    private static readonly List<SceneNode> kept = new();

    public static SceneCatalog Catalog { get; set; } = new();
    public static Scene? ActiveScene { get; private set; }

    /// <summary>Index of a requested load, or -1.</summary>
    public static int PendingLoad { get; private set; } = -1;

    /// <summary>In tests a failing behaviour throws; in the game it is logged and stopped.</summary>
    public static bool RethrowExceptions { get; set; }

    /// <summary>Called after each load (tools hook the state dump and camera set-up here).</summary>
    public static event Action<Scene>? SceneLoaded;


    public static string ActiveSceneName => ActiveScene?.Name ?? "";
    public static int ActiveSceneIndex => ActiveScene?.BuildIndex ?? -1;

    /// <summary>Requests a load by name; an unknown name is refused with a log line and nothing changes.</summary>
    public static bool LoadScene(string name)
    {
        int i = Catalog.IndexOf(name);
        if (i < 0)
        {
            Log.Line($"Scene '{name}' is not in the game; staying in '{ActiveSceneName}'.");
            Platform.PlatformServices.Current.HideBusy();
            return false;
        }
        return LoadScene(i);
    }

    public static bool LoadScene(int index)
    {
        if (Catalog.NameAt(index) is null)
        {
            Log.Line($"There is no scene at position {index}; staying in '{ActiveSceneName}'.");
            Platform.PlatformServices.Current.HideBusy();
            return false;
        }
        if (Catalog.BuilderAt(index) is null)
        {
            Log.Line($"Scene '{Catalog.NameAt(index)}' is not built yet; staying in '{ActiveSceneName}'.");
            Platform.PlatformServices.Current.HideBusy();
            return false;
        }
        PendingLoad = index;
        return true;
    }

    /// <summary>Marks a root node to survive loads.</summary>
    public static void KeepAlive(SceneNode node) => node.Root.KeepAlive = true;

    /// <summary>Carries out a requested load now (the loop calls this at the end of a frame).</summary>
    internal static bool ApplyPendingLoad()
    {
        if (PendingLoad < 0) return false;
        int index = PendingLoad;
        PendingLoad = -1;
        LoadNow(index);
        return true;
    }

    internal static void LoadNow(int index)
    {
        kept.Clear();
        if (ActiveScene is not null) kept.AddRange(ActiveScene.Unload());
        var scene = new Scene(Catalog.NameAt(index)!, index);
        ActiveScene = scene;
        scene.IsLoading = true;
        foreach (var k in kept) scene.AddRoot(k);
        try
        {
            Catalog.BuilderAt(index)!(scene);
        }
        finally
        {
            scene.IsLoading = false;
        }
        scene.AwakenAll();
        // The busy indicator a screen started for this load has done its job.
        Platform.PlatformServices.Current.HideBusy();
        Gui.Gui.ForgetFocus();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Forgets everything (tests start from nothing).</summary>
    internal static void Reset()
    {
        if (ActiveScene is not null)
        {
            foreach (var r in ActiveScene.Roots) r.KeepAlive = false;
            ActiveScene.Unload();
        }
        ActiveScene = null;
        PendingLoad = -1;
        kept.Clear();
        SceneLoaded = null;
    }
}
