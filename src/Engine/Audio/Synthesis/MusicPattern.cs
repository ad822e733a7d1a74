namespace Engine.Audio.Synthesis;

/// <summary>A named block of music, a few bars for several channels, that the arrangement of a <see cref="MusicScore"/> sequences.</summary>
internal sealed record MusicPattern(string Name, double Beats, IReadOnlyList<MusicNote> Notes);
