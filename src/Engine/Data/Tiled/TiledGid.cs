namespace Engine.Data.Tiled;

/// <summary>A global tile id as stored by Tiled, with the flip flags in its top four bits kept apart from the id.</summary>
internal readonly record struct TiledGid(uint Raw)
{
    /// <summary>Bit set when the tile is mirrored left-right.</summary>
    public const uint FlipHorizontalFlag = 0x80000000u;

    /// <summary>Bit set when the tile is mirrored top-bottom.</summary>
    public const uint FlipVerticalFlag = 0x40000000u;

    /// <summary>Bit set when the tile is mirrored along its top-left to bottom-right diagonal (applied before the other flips).</summary>
    public const uint FlipDiagonalFlag = 0x20000000u;

    /// <summary>Bit used by hexagonal maps for a 120 degree rotation; kept only so it never leaks into the id.</summary>
    public const uint RotateHexagonal120Flag = 0x10000000u;

    /// <summary>All flag bits together.</summary>
    public const uint FlagMask = FlipHorizontalFlag | FlipVerticalFlag | FlipDiagonalFlag | RotateHexagonal120Flag;

    /// <summary>The global tile id without flags; 0 means no tile.</summary>
    public uint Id => Raw & ~FlagMask;

    /// <summary>Whether the cell holds no tile.</summary>
    public bool IsEmpty => Id == 0;

    /// <summary>Whether the tile is mirrored left-right.</summary>
    public bool FlippedHorizontally => (Raw & FlipHorizontalFlag) != 0;

    /// <summary>Whether the tile is mirrored top-bottom.</summary>
    public bool FlippedVertically => (Raw & FlipVerticalFlag) != 0;

    /// <summary>Whether the tile is mirrored along its diagonal.</summary>
    public bool FlippedDiagonally => (Raw & FlipDiagonalFlag) != 0;

    /// <summary>Whether the hexagonal 120 degree rotation bit is set.</summary>
    public bool RotatedHexagonal120 => (Raw & RotateHexagonal120Flag) != 0;

    /// <summary>Returns this tile with the same flags but a different id.</summary>
    public TiledGid WithId(uint id) => new((Raw & FlagMask) | (id & ~FlagMask));
}
