namespace Desktop.Tests;

public sealed class SystemBrowserTests
{
    // The link comes from scene data: it reaches the opener as one argument, so no character of it can start
    // another command.
    [Fact]
    public void A_link_goes_to_the_opener_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows())
            return;
        var link = new Uri("https://example.org/a'b;touch x$(id)");
        var start = SystemBrowser.StartInfo(link);
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([link.AbsoluteUri], start.ArgumentList);
    }
}
