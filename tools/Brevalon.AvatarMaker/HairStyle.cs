/*
 * Chooses the hair shape that AvatarPainter draws around the head.
 */
namespace Brevalon.AvatarMaker;

public enum HairStyle
{
    Short,
    Bun,
    Long,
    Spiky,
    Cap,
}
