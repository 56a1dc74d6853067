namespace Timberline.Desktop.Shaders;

/// <summary>Full-screen filter programs by the name a PostFilter asks for.</summary>
public static class PostShaders
{
    /// <summary>The fragment source for a filter name, or null when there is none.</summary>
    public static string? Get(string name) => name switch
    {
        "NightVision" => NightVisionShader.Fragment,
        _ => null,
    };
}
