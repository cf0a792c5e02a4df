namespace Brevalon.AvatarMaker;

/// <summary>One avatar's colours and hair style; colours are 0xRRGGBB.</summary>
public sealed record AvatarLook(uint Background, uint Skin, uint Hair, HairStyle Style, uint Shirt);
