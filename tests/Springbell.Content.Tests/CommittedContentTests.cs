/*
 * Guards the repository's real content/ folder, not a temporary one, by checking it against art/
 * and looking for the font and its licence.
 */
namespace Springbell.Content.Tests;

public sealed class CommittedContentTests
{
    [Fact]
    public void Committed_content_is_up_to_date_with_art()
    {
        var root = ContentPaths.FindRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no Springbell.slnx above " + AppContext.BaseDirectory);
        // Runs the check in process with its log discarded; the returned list holds the reasons,
        // and an empty list means up to date.
        var stale = new Baker(new ContentPaths(root), TextWriter.Null).Check();
        Assert.True(stale.Count == 0,
            "content/ is stale; run `dotnet run --project tools/Springbell.Content -- bake`:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void The_font_is_committed_with_its_licence()
    {
        var root = ContentPaths.FindRoot(AppContext.BaseDirectory)!;
        var font = new FileInfo(Path.Combine(root, "content", "Fonts", "DroidSansFallbackFull.ttf"));
        // The size limit also catches an empty or cut-off font.
        Assert.True(font.Exists && font.Length > 1_000_000, "content/Fonts/DroidSansFallbackFull.ttf is missing");
        Assert.Contains("Apache License", File.ReadAllText(Path.Combine(root, "content", "Fonts", "LICENSE.txt")));
    }
}
