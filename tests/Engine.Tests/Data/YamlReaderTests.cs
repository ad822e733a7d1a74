using Engine.Data;
using YamlDotNet.RepresentationModel;

namespace Engine.Tests.Data;

/// <summary>The content reader builds its values from the YAML library's tokens; it must mean what the library's own reader means.</summary>
public sealed class YamlReaderTests
{
    private static readonly string[] Snippets =
    [
        "a: 1\nb: [1, 2, {c: d}]\ne: {f: [g, h], i: }\n",
        "- a\n- - b\n  - c\n-\n- {}\n- []\n",
        "a:\n- x\n- y\nb:\n  - z\n",
        "text: |\n  one\n  two\nfolded: >\n  three\n  four\nquoted: \"a\\nb\"\nsingle: 'it''s'\n",
        "[a: 1, b, c: ]\n",
        "{a, b: , : c}\n",
        "? complex\n: value\n? plain\n",
        "a: &x [1, 2]\nb: *x\nc: &y s\nd: *y\n",
        "a: !!str 1\nb: !custom [x]\nc: &anchor !tag value\n",
        "---\na: 1\n...\n",
        "just a scalar\n",
        "# only a comment\n",
        "",
        "a: null\nb: ~\nc:\nd: ''\n",
        "a: 1 # comment\n# between\nb:   spaced   \n",
        "multi: this is\n  a long plain\n  scalar\n",
        "- [1, [2, [3, [4]]]]\n",
    ];

    public static TheoryData<string> Texts()
    {
        var data = new TheoryData<string>();
        foreach (var s in Snippets)
            data.Add(s);
        foreach (var file in Directory.GetFiles(SourceContent.Root, "*.yaml", SearchOption.AllDirectories))
            data.Add(Path.GetRelativePath(SourceContent.Root, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Content_reads_as_the_yaml_library_reads_it(string textOrFile)
    {
        var text = textOrFile.EndsWith(".yaml") ? File.ReadAllText(Path.Combine(SourceContent.Root, textOrFile)) : textOrFile;
        var ours = YamlFile.LoadAll(text, "test.yaml");
        var theirs = new YamlStream();
        theirs.Load(new StringReader(text));
        Assert.Equal(theirs.Documents.Count, ours.Count);
        for (var i = 0; i < ours.Count; i++)
            AssertSame(theirs.Documents[i].RootNode, ours[i], "");
    }

    internal static void AssertSame(YamlNode theirs, DataNode ours, string at)
    {
        switch (theirs)
        {
            case YamlScalarNode s:
                Assert.True(ours.IsScalar, at + ": a scalar");
                Assert.Equal(s.Value ?? "", ours.Value);
                Assert.True(ours.IsPlain == (s.Style == YamlDotNet.Core.ScalarStyle.Plain), at + ": plain");
                break;
            case YamlSequenceNode seq:
                Assert.True(ours.IsSequence, at + ": a sequence");
                Assert.Equal(seq.Children.Count, ours.Items.Count);
                for (var i = 0; i < seq.Children.Count; i++)
                    AssertSame(seq.Children[i], ours.Items[i], $"{at}[{i}]");
                break;
            case YamlMappingNode map:
                Assert.True(ours.IsMapping, at + ": a mapping");
                Assert.Equal(map.Children.Count, ours.Entries.Count);
                var j = 0;
                foreach (var (key, value) in map.Children)
                {
                    AssertSame(key, ours.Entries[j].Key, $"{at}.key{j}");
                    AssertSame(value, ours.Entries[j].Value, $"{at}.{ours.Entries[j].Name}");
                    j++;
                }
                break;
        }
        Assert.True(theirs.Start.Line == ours.Line, $"{at}: line {ours.Line}, the library says {theirs.Start.Line}");
    }
}
