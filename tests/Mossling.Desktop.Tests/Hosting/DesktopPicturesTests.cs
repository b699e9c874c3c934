using Mossling.Desktop.Hosting;
using Mossling.Engine.Graphics;
using Mossling.Engine.Platform;
using SkiaSharp;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

/// <summary>Shared pictures on the desktop: the pictures folder of the XDG settings, saving without overwriting, and the clipboard tool.</summary>
public sealed class DesktopPicturesTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "mossling-pictures-" + Guid.NewGuid().ToString("N"));

    public DesktopPicturesTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>An environment with its own home and settings folder; the rest is the machine's (its PATH, its display).</summary>
    private Func<string, string?> Environment(string? userDirs, params (string Name, string? Value)[] more)
    {
        string home = Path.Combine(root, "home");
        string config = Path.Combine(root, "config");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(config);
        if (userDirs is not null)
        {
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by a test\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n" + userDirs + "\n");
        }
        var values = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = config };
        foreach ((string name, string? value) in more)
        {
            values[name] = value;
        }
        return name => values.TryGetValue(name, out string? value) ? value : System.Environment.GetEnvironmentVariable(name);
    }

    private static Picture Filled(int width, int height, byte red)
    {
        var picture = new Picture(width, height, TextureFormat.RGB24);
        for (int i = 0; i < picture.Pixels.Length; i += 3)
        {
            picture.Pixels[i] = red;
            picture.Pixels[i + 1] = 40;
            picture.Pixels[i + 2] = 90;
        }
        picture.Apply();
        return picture;
    }

    private static PictureJob Done(PictureJob job)
    {
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(20)), "the job did not end");
        return job;
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "home/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "home/Pictures")]
    [InlineData(null, "home/Pictures")]
    public void The_pictures_folder_is_the_users_setting_or_pictures_in_the_home(string? userDirs, string expected)
    {
        var pictures = new DesktopPictures(_ => { }, Environment(userDirs));
        Assert.Equal(Path.Combine(root, expected), Path.TrimEndingDirectorySeparator(pictures.PicturesFolder));
    }

    [Fact]
    public void A_picture_saved_twice_in_one_second_keeps_both_files_whole()
    {
        var lines = new List<string>();
        var pictures = new DesktopPictures(line => { lock (lines) { lines.Add(line); } }, Environment("XDG_PICTURES_DIR=\"$HOME/Bilder\""));
        var taken = new DateTime(2026, 12, 24, 21, 5, 9);

        PictureJob first = Done(pictures.Save(Filled(40, 30, 200), taken));
        PictureJob second = Done(pictures.Save(Filled(40, 30, 10), taken));

        string folder = Path.Combine(root, "home", "Bilder");
        Assert.True(first.Succeeded, first.Problem);
        Assert.True(second.Succeeded, second.Problem);
        Assert.Equal(Path.Combine(folder, "mossling-2026-12-24-21-05-09.png"), first.SavedPath);
        Assert.Equal(Path.Combine(folder, "mossling-2026-12-24-21-05-09-2.png"), second.SavedPath);
        foreach ((string path, byte red) in new[] { (first.SavedPath!, (byte)200), (second.SavedPath!, (byte)10) })
        {
            using SKBitmap bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException(path + " is not a PNG");
            Assert.Equal((40, 30), (bitmap.Width, bitmap.Height));
            Assert.Equal(new SKColor(red, 40, 90), bitmap.GetPixel(39, 29));
        }
        Assert.Contains(lines, l => l == "Picture saved to " + first.SavedPath);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_ends_the_save_calmly()
    {
        string blocked = Path.Combine(root, "a-file");
        File.WriteAllText(blocked, "not a folder");
        var pictures = new DesktopPictures(_ => { }, Environment("XDG_PICTURES_DIR=\"" + blocked + "/Pictures\""));

        PictureJob job = Done(pictures.Save(Filled(4, 4, 1), DateTime.Now));

        Assert.False(job.Succeeded);
        Assert.NotNull(job.Problem);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [SkippableFact]
    public void The_picture_goes_to_the_clipboard_tool_as_a_png_with_its_arguments_as_a_list()
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new SkipException("the clipboard tools are Linux ones");
        }
        string bin = Path.Combine(root, "bin");
        Directory.CreateDirectory(bin);
        string tool = Path.Combine(bin, "xclip");
        File.WriteAllText(tool, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{root}/args'\ncat > '{root}/in.png'\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.False(new DesktopPictures(_ => { }, Environment(null, ("PATH", Path.Combine(root, "empty")), ("DISPLAY", ":5"))).CanCopy);
        var pictures = new DesktopPictures(_ => { }, Environment(null, ("PATH", bin + ":/usr/bin:/bin"), ("DISPLAY", ":5"), ("WAYLAND_DISPLAY", null)));
        Assert.True(pictures.CanCopy);

        PictureJob job = Done(pictures.Copy(Filled(8, 6, 120)));

        Assert.True(job.Succeeded, job.Problem);
        Assert.Equal(["-selection", "clipboard", "-t", "image/png", "-i"], File.ReadAllLines(Path.Combine(root, "args")));
        using SKBitmap bitmap = SKBitmap.Decode(Path.Combine(root, "in.png")) ?? throw new InvalidDataException("not a PNG");
        Assert.Equal((8, 6), (bitmap.Width, bitmap.Height));
    }
}
