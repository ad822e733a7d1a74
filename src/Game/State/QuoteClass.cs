namespace Game.State;

/// <summary>One quote of the death screen and the death count from which it may be shown.</summary>
public sealed class QuoteClass
{
    /// <summary>The quote text; may span several lines.</summary>
    public string Quote = "";

    /// <summary>The quote joins the choice once the saved death count has reached this value.</summary>
    public int AfterDeath;
}
