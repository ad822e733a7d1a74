namespace Game.State;

/// <summary>The values a stored number may take; a save file holding another is read as the nearest one.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class SavedRangeAttribute : Attribute
{
    public SavedRangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
