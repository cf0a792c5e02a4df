using Brevalon.Engine;

namespace Brevalon.Toolkit.Extensions;

/// <summary>Layer tests on a layer mask.</summary>
public static class KorLayerMaskExt
{
    /// <summary>Whether bit number <paramref name="layer"/> of the mask is set; only the low five bits of <paramref name="layer"/> count (33 tests bit 1).</summary>
    public static bool Contains(this LayerMask layerMask, int layer) => (layerMask.Value & (1 << (layer & 31))) != 0;
}
