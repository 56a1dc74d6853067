namespace Timberline.Game.Content.Sound;

/// <summary>
/// Which voices give way when every voice is taken (higher keeps its place): the music and the
/// rifle always sound, an impact outranks a far animal, a case landing goes first.
/// </summary>
public static class SoundPriority
{
    public const int Music = 255;
    public const int Rifle = 200;
    public const int Impact = 160;
    public const int Ambience = 140;
    public const int Normal = 128;
    public const int Detail = 64;
}
