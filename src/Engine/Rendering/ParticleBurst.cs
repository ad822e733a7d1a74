namespace Engine.Rendering;

/// <summary>A number of particles emitted at once at a time after the system starts playing.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds after play (within each loop) at which the burst fires.</summary>
    public float Time;

    /// <summary>How many particles it emits (scaled by the graphics quality).</summary>
    public int Count = 10;
}
