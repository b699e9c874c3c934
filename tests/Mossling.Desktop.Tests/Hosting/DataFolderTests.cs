using Mossling.Desktop.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public sealed class DataFolderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-data-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_missing_folder_is_created_and_left_clean()
    {
        string data = Path.Combine(folder, "a", "b");

        DataFolder.EnsureWritable(data);

        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
    }

    [Fact]
    public void A_folder_under_a_regular_file_is_refused_with_a_readable_reason()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "file");
        File.WriteAllText(file, "");
        string data = Path.Combine(file, "save");

        DataFolderException e = Assert.Throws<DataFolderException>(() => DataFolder.EnsureWritable(data));

        Assert.StartsWith($"The data folder \"{data}\" cannot be created", e.Message);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
