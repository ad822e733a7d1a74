namespace Game.Story;

/// <summary>One line of a scene's dialogue and the face shown with it.</summary>
public sealed class SentenceClass
{
    /// <summary>The text of the line, shown as it stands.</summary>
    public string Sentence = "";

    /// <summary>The face state shown with the line: "Face" followed by this number.</summary>
    public int EmotionIndex;
}
