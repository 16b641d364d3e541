/*
 * Checks that TextResources turns short names into text from its content folder and gives nothing
 * for names that lead elsewhere. The constructor builds a small tree on disk, hands its "content"
 * folder to the loader, and Dispose deletes the tree. xUnit creates a new instance for each test
 * case, so cases share no files.
 */
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Content;

public sealed class TextResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "grimfield-content-" + Guid.NewGuid().ToString("N"));
    private readonly TextResources _resources;

    public TextResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "content", "levels"));
        File.WriteAllText(Path.Combine(_root, "content", "db.json"), "[{\"id\":1}]");
        File.WriteAllText(Path.Combine(_root, "content", "intro.txt"), "hello");
        File.WriteAllText(Path.Combine(_root, "content", "levels", "one.json"), "{}");
        // Exists one level above the content folder, so a null for "../secret" means the name was
        // refused, not that the file was absent.
        File.WriteAllText(Path.Combine(_root, "secret.json"), "outside");
        _resources = new TextResources(Path.Combine(_root, "content"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("db", "[{\"id\":1}]")]
    [InlineData("db.json", "[{\"id\":1}]")]
    [InlineData("intro", "hello")]
    [InlineData("levels/one", "{}")]
    public void A_name_without_extension_finds_its_file(string name, string text)
    {
        Assert.Equal(text, _resources.LoadText(name));
    }

    [Fact]
    public void Db_is_content_db_json()
    {
        Assert.Equal(Path.Combine(_root, "content", "db.json"), _resources.PathOf("db"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("levels")]          // a folder is not a resource
    [InlineData("../secret")]
    [InlineData("levels/../../secret")]
    [InlineData("..")]
    [InlineData("")]
    public void Missing_folder_and_escaping_names_read_as_nothing(string name)
    {
        Assert.Null(_resources.LoadText(name));
    }

    [Fact]
    public void A_rooted_name_is_refused_even_when_the_file_exists()
    {
        // Path.Combine drops its first part when the second is rooted, so plain joining would
        // reach this file.
        var outside = Path.Combine(_root, "secret");
        Assert.Null(_resources.LoadText(outside));
        Assert.Null(_resources.LoadText(outside + ".json"));
        // PathOf throws for an escaping name, where LoadText returns null.
        Assert.Throws<ArgumentException>(() => _resources.PathOf("../secret"));
    }
}
