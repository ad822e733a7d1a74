namespace Engine.Data;

/// <summary>The tokens of a YAML text, one at a time.</summary>
internal interface IYamlTokens
{
    /// <summary>The next token, left in place.</summary>
    YamlToken Peek();

    /// <summary>The next token, taken.</summary>
    YamlToken Take();
}
