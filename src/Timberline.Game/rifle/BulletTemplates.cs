using Timberline.Core.Scenes;
using Timberline.Game.Content;

namespace Timberline.Game.Rifle;

/// <summary>The bullet template each rifle copies when it fires.</summary>
public static class BulletTemplates
{
    /// <summary>A bullet template (a node not in any scene) for rifle number 1..7.</summary>
    public static SceneNode Create(int rifle) => RifleModels.CreateBulletVisual();
}
