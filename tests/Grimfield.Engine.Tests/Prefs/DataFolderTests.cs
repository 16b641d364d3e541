/*
 * Checks which source names the data folder, that the chosen folder is created, and that a failure
 * to create it does not throw.
 */
namespace Grimfield.Engine.Tests.Prefs;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("cli", "env", "cli")]
    [InlineData(null, "env", "env")]
    [InlineData("", "env", "env")]
    [InlineData("  ", "", "appdata/Grimfield")]
    [InlineData(null, null, "appdata/Grimfield")]
    public void The_command_line_wins_over_the_environment_which_wins_over_app_data(string? commandLine, string? environment, string expected)
    {
        using var root = new TempFolder();
        // Blank names pass through unchanged, so Resolve itself has to treat null, "" and spaces
        // as not given; real names land inside the temporary folder.
        string? Under(string? name) => string.IsNullOrWhiteSpace(name) ? name : Path.Combine(root.Path, name);

        var resolved = DataFolder.Resolve(Under(commandLine), v => v == DataFolder.EnvironmentVariable ? Under(environment) : null, () => root.File("appdata"));

        Assert.Equal(Path.GetFullPath(Path.Combine(root.Path, expected)), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_still_returned_for_the_store_to_report()
    {
        using var root = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating "data" beneath it must
        // fail.
        File.WriteAllText(root.File("file"), "");
        var wanted = Path.Combine(root.Path, "file", "data");

        Assert.Equal(wanted, DataFolder.Resolve(wanted, _ => null, () => root.Path));
    }
}
