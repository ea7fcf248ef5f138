namespace Velkin.Game.Tests.Core;

public sealed class AuthoredJsonTests
{
    // The reader refuses raw control characters in strings, so every data file must escape them.
    [Fact]
    public void Every_json_file_under_resources_reads_with_the_engine_reader()
    {
        var files = Directory.GetFiles(Resources.rootDirectory, "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
            Assert.True(Json.TryParse(File.ReadAllText(file), out _, out string? error), $"{Path.GetRelativePath(Resources.rootDirectory, file)}: {error}");
    }
}
