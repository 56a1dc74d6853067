namespace Timberline.Game.Ads;

/// <summary>
/// A level being played, as the adverts see it: while one is live (its mission is not over), no house
/// advert or banner covers it. The mission controller implements it, so the adverts do not depend on the level.
/// </summary>
public interface ILiveLevel
{
    bool Live { get; }
}
