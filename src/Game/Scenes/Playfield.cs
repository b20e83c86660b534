namespace Carrom.Game.Scenes;

/// <summary>
/// The play area of every level, in world units. The camera always shows 14.7456 units across;
/// levels are laid out for a 9:16 portrait screen, whose visible height is ±13.1 units. The top and
/// bottom strips hold the buttons and the power bar.
/// </summary>
public static class Playfield
{
    public const float Left = -6.97f, Right = 6.97f, Top = 10.8f, Bottom = -11.4f;
    public const float WallThickness = 0.4f;
}
