namespace Timberline.Game.Level;

/// <summary>
/// The hunter's count of missed shots, as the mission controller sees it: the controls implement it,
/// so the level does not depend on them.
/// </summary>
public interface IMissCounter
{
    void ClearMisses();
}
