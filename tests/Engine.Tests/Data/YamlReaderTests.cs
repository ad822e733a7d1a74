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

    [Fact]
    public void Damaged_content_reads_as_the_yaml_library_reads_it_or_both_refuse_it()
    {
        var files = Directory.GetFiles(SourceContent.Root, "*.yaml", SearchOption.AllDirectories).Order().ToArray();
        var cases = FileMutator.Cases(3000);
        var problems = new List<string>();
        for (var i = FileMutator.FirstCase(); i < cases && problems.Count < 5; i++)
        {
            var file = files[i % files.Length];
            var bytes = FileMutator.Mutate(File.ReadAllBytes(file), 7000 + i);
            string text;
            try
            {
                text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
            }
            catch (System.Text.DecoderFallbackException)
            {
                continue;
            }
            List<DataNode>? ours = null;
            YamlStream? theirs = new();
            string? ourError = null;
            try
            {
                ours = YamlFile.LoadAll(text, "f.yaml");
            }
            catch (SceneDataException e)
            {
                ourError = e.Problem;
            }
            catch (Exception e)
            {
                problems.Add($"case {i} ({Path.GetFileName(file)}): {e.GetType().Name} escaped: {e.Message}");
                continue;
            }
            var theyCrashed = false;
            try
            {
                theirs.Load(new StringReader(text));
            }
            catch (Exception e)
            {
                // Some texts make the library's reader fail in its own state (an InvalidOperationException) rather
                // than report a fault of the text; those say nothing about the text.
                theyCrashed = e is not YamlDotNet.Core.YamlException;
                theirs = null;
            }
            if (ours is not null && theirs is not null)
            {
                try
                {
                    Assert.Equal(theirs.Documents.Count, ours.Count);
                    for (var d = 0; d < ours.Count; d++)
                        AssertSame(theirs.Documents[d].RootNode, ours[d], "");
                }
                catch (Exception e)
                {
                    problems.Add($"case {i} ({Path.GetFileName(file)}): read differently: {e.Message}");
                }
            }
            else if (ours is not null && !theyCrashed && !text.Contains('&') && !text.Contains("\n..."))
            {
                // (The library's own reader refuses an anchored value inside a flow mapping, and some documents after
                // a "...", which are good YAML.)
                problems.Add($"case {i} ({Path.GetFileName(file)}): read, though the library refuses it");
            }
            else if (theirs is not null && !OurOwnRule(ourError!))
            {
                problems.Add($"case {i} ({Path.GetFileName(file)}): refused ({ourError}), though the library reads it");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // What content files may not do though YAML allows it: nest or expand without bound, use a list or mapping as a key,
    // give a key twice (the library tells "a" from 'a'), leave a key out (": value" in a block); and the library's own
    // reader lets a flow mapping's entries follow a list or mapping value without a ','.
    private static bool OurOwnRule(string problem) =>
        problem.Contains("levels deep") || problem.Contains("stands for more") || problem.Contains("a key must be a single value")
        || problem.Contains("is given twice") || problem.Contains("flow mapping, did not find expected ','")
        || problem.Contains("block mapping, did not find expected key");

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
                    var ourKey = ours.Entries[j].Key;
                    Assert.True(key is YamlScalarNode k && k.Value == ourKey.Value && k.Start.Line == ourKey.Line, $"{at}.key{j}: '{ourKey.Value}'");
                    AssertSame(value, ours.Entries[j].Value, $"{at}.{ours.Entries[j].Name}");
                    j++;
                }
                break;
        }
        // The library places the mapping of a pair inside a list ("[a: 1]") at the start of the text.
        var pairInList = theirs is YamlMappingNode && theirs.Start.Line == 1 && theirs.Start.Column == 1;
        Assert.True(theirs.Start.Line == ours.Line || pairInList, $"{at}: line {ours.Line}, the library says {theirs.Start.Line}");
    }
}
