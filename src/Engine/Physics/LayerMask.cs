namespace Engine.Physics;

/// <summary>Helpers for layer masks: 32-bit integers with one bit per numbered layer.</summary>
internal static class LayerMask
{
    /// <summary>A mask that holds every layer.</summary>
    public const int Everything = -1;

    /// <summary>The mask of the given layers (0 to 31).</summary>
    public static int GetMask(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "a layer is a number from 0 to 31");
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when the mask holds the layer.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
