/*
 * Runs one of three commands and turns its result into the exit code, 0 when it worked and 2 when
 * it did not. Main picks the command by the shape of the argument list. Seed builds a save record
 * for a named state and stores it as preferences, Sheet scales pictures into cells with the help
 * of Fit, DrawLabel and LabelTypeface, and Crop copies a part of one picture unscaled. The
 * commands share no state beyond the constants, and problems they notice themselves go through
 * Fail.
 */
using System.Diagnostics;
using Mossling.Content;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Game;
using SkiaSharp;

namespace Mossling.ContactSheet;

/// <summary>
/// The helper of tools/contact-sheets.sh: <c>seed DATA_DIR STATE</c> writes the saved progress a walk
/// starts from, and <c>sheet SHOTS_DIR OUT.png TITLE</c> lays every screenshot under a folder out on
/// one labelled grid, so the whole game can be looked at in a minute.
/// </summary>
public static class Program
{
    private const string Usage = "usage: mossling-contact-sheet seed DATA_DIR (fresh|hub|broke|scene|mystery|place)\n" +
                                 "       mossling-contact-sheet sheet SHOTS_DIR OUT.png TITLE\n" +
                                 "       mossling-contact-sheet crop SHOT.png OUT.png X Y WIDTH HEIGHT   (a part at full size, to judge crispness)";

    public static int Main(string[] args)
    {
        // File system failures and bad arguments end as one line on standard error instead of a
        // stack trace; an exception of another type still escapes.
        try
        {
            // A list pattern fixes the exact number of arguments, so one too many or too few also
            // ends at the usage text.
            return args switch
            {
                ["seed", string data, string state] => Seed(data, state),
                ["sheet", string shots, string output, string title] => Sheet(shots, output, title),
                ["crop", string shot, string output, string x, string y, string w, string h] => Crop(shot, output, SKRectI.Create(int.Parse(x), int.Parse(y), int.Parse(w), int.Parse(h))),
                _ => Fail(Usage),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            return Fail(e.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    // --- Saved progress -------------------------------------------------------------

    private static int SceneIndex(string name) => GameContent.BuildList.ToList().FindIndex(s => s.Name == name);

    /// <summary>A returning player past every first-visit step, with gems and coins to spend and two friends awake.</summary>
    private static SaveData Returning(string lastScene, int gems, int coins, Action<SaveData>? more = null)
    {
        // ultimaEscena is a position in GameContent.BuildList, or -1 for a name not in it. Hour
        // and day come from the clock now, so the record suits a walk that starts in the same hour
        // as the seeding.
        var record = new SaveData
        {
            Estrellas = gems,
            Coins = coins,
            PrimeraVez = true,
            Regalo = true,
            MenuTip = true,
            Locks = [true, true, false, false, false, false],
            ultimaEscena = SceneIndex(lastScene),
            // Already decided this hour: no fairy unless a walk asks for her.
            LastHourFairy = DateTime.Now.Hour,
            Day = DateTime.Now.Day,
        };
        // Runs last so that a state can replace the defaults above, as "hub" does with Day.
        more?.Invoke(record);
        return record;
    }

    /// <summary>
    /// "fresh" creates the folder and writes nothing, so progress already in it stays: a true first
    /// start needs an empty folder.
    /// </summary>
    private static int Seed(string data, string state)
    {
        Directory.CreateDirectory(data);
        // The due fairy needs an hour unlike the present one: at 15 o'clock (15 + 12) % 24 gives
        // 3, at 9 it gives 21. An unknown state throws, and Main prints the message.
        SaveData? record = state switch
        {
            "fresh" => null,
            // A new day: today's gem waits on the hub.
            "hub" => Returning(SceneNames.Selection, 60, 900, r => r.Day = 0),
            // Nothing to spend: the hub's and the scene's "more gems" and "more coins" notes.
            "broke" => Returning(SceneNames.Selection, 0, 0),
            // The fairy is due (another hour was the last decided).
            "scene" => Returning(SceneNames.AnimalScene, 60, 900, r => r.LastHourFairy = (DateTime.Now.Hour + 12) % 24),
            "mystery" => Returning(SceneNames.AnimalScene, 60, 900),
            // The Panda's own place with two treats stocked.
            "place" => Returning(SceneNames.Selection, 60, 900, r => r.ComidasPanda = [2, 0, 1, 0, 0, 0]),
            _ => throw new ArgumentException($"unknown state '{state}'\n{Usage}"),
        };
        if (record is null)
        {
            return 0;
        }
        using var store = new SqlitePreferenceStore(data);
        store.SetString(PrefKeys.Save, JsonRecord.ToJson(record));
        store.SetString(PrefKeys.LoadedAnimal, AnimalIds.Panda);
        // The first-feeding tour is over.
        store.SetInt(PrefKeys.StepTutorial, 9);
        // This state's save record is the plain returning one; these two keys make the difference,
        // with a food time ten minutes after the seeding.
        if (state == "mystery")
        {
            store.SetInt(PrefKeys.SetFood(AnimalIds.Panda, 0), 1);
            store.SetString(PrefKeys.FoodTime(AnimalIds.Panda, 0), FoodTimes.Format(DateTime.Now.AddMinutes(10)));
        }
        if (state == "place")
        {
            store.SetInt(PrefKeys.Visitor(AnimalIds.Panda, 1), 1);
        }
        // Flushing here, before the store is disposed, lets a failed write reach the exit code.
        return store.Flush() ? 0 : Fail($"the progress could not be saved in {data}: {store.SaveProblem}");
    }

    // --- The sheet ------------------------------------------------------------------

    private const int Columns = 12;
    private const int CellWidth = 270;
    private const int CellHeight = 480;
    private const int Gap = 16;
    /// <summary>
    /// Room for two label lines, whose baselines lie 18 and 38 pixels below the cell.
    /// </summary>
    private const int LabelHeight = 44;
    private const int TitleHeight = 70;

    private static int Sheet(string shots, string output, string title)
    {
        // Ordinal order keeps the layout independent of the machine's culture and of the order in
        // which the file system lists the files.
        string[] files = Directory.GetFiles(shots, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(shots, f))
            .Where(f => !f.StartsWith("..", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (files.Length == 0)
        {
            return Fail($"no screenshots under {shots}");
        }
        // Division rounded up: 25 files give (25 + 11) / 12 = 3 rows, and so a height of 70 + 3 *
        // 540 + 16 = 1706 pixels.
        int rows = (files.Length + Columns - 1) / Columns;
        int width = Gap + Columns * (CellWidth + Gap);
        int height = TitleHeight + rows * (CellHeight + LabelHeight + Gap) + Gap;

        using SKTypeface typeface = LabelTypeface();
        using var titleFont = new SKFont(typeface, 40);
        using var labelFont = new SKFont(typeface, 17);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x1B, 0x1E, 0x3A));
        using var ink = new SKPaint { Color = new SKColor(0xF4, 0xEC, 0xD8), IsAntialias = true };
        using var dim = new SKPaint { Color = new SKColor(0xB8, 0xB6, 0xCC), IsAntialias = true };
        using var frame = new SKPaint { Color = new SKColor(0x3A, 0x3E, 0x66), Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        canvas.DrawText($"{title}: {files.Length} screens", Gap, 50, SKTextAlign.Left, titleFont, ink);

        for (int i = 0; i < files.Length; i++)
        {
            // % and * run from the left, so this is the column times the step: index 13 is column
            // 1 of row 1, at x 302 and y 610.
            float x = Gap + i % Columns * (CellWidth + Gap);
            float y = TitleHeight + i / Columns * (CellHeight + LabelHeight + Gap);
            var cell = SKRect.Create(x, y, CellWidth, CellHeight);
            canvas.DrawRect(cell, frame);
            // A file that cannot be decoded gives null and costs its own cell, not the whole
            // sheet.
            using (SKImage? shot = SKImage.FromEncodedData(Path.Combine(shots, files[i])))
            {
                if (shot is null)
                {
                    canvas.DrawText("(unreadable)", cell.MidX, cell.MidY, SKTextAlign.Center, labelFont, dim);
                }
                else
                {
                    canvas.DrawImage(shot, Fit(shot.Width, shot.Height, cell), new SKSamplingOptions(SKCubicResampler.Mitchell));
                }
            }
            // DrawLabel breaks at a forward slash, so the platform's separator is changed to one
            // first.
            string label = Path.ChangeExtension(files[i], null).Replace(Path.DirectorySeparatorChar, '/');
            DrawLabel(canvas, label, x, y + CellHeight + 18, labelFont, ink);
        }

        using SKImage sheet = surface.Snapshot();
        using SKData png = sheet.Encode(SKEncodedImageFormat.Png, 100);
        // The full path comes first because a bare name such as out.png has an empty folder part,
        // which CreateDirectory refuses.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        using (FileStream file = File.Create(output))
        {
            png.SaveTo(file);
        }
        Console.WriteLine($"{output}: {files.Length} screens");
        return 0;
    }

    private static int Crop(string shot, string output, SKRectI part)
    {
        using SKImage? image = SKImage.FromEncodedData(shot);
        if (image is null)
        {
            return Fail($"{shot} is not a picture");
        }
        // Clips the part to the picture: X 300 and width 200 in a picture 400 wide leave 100
        // columns. A part wholly outside becomes empty and ends in the message below.
        part.Intersect(SKRectI.Create(0, 0, image.Width, image.Height));
        using SKImage? cut = image.Subset(part);
        if (cut is null)
        {
            return Fail($"nothing of {shot} lies in {part}");
        }
        using SKData png = cut.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream file = File.Create(output);
        png.SaveTo(file);
        return 0;
    }

    /// <summary>The largest rectangle of the picture's shape inside the cell, centred.</summary>
    private static SKRect Fit(int width, int height, SKRect cell)
    {
        // The smaller ratio keeps both sides inside the cell: 1920 by 1080 gives min(0.14, 0.44),
        // so about 270 by 152. Pictures smaller than the cell are enlarged.
        float scale = MathF.Min(cell.Width / width, cell.Height / height);
        float w = width * scale;
        float h = height * scale;
        return SKRect.Create(cell.MidX - w / 2, cell.MidY - h / 2, w, h);
    }

    /// <summary>The label on up to two lines, cut at a slash or dash where it is too wide for the cell.</summary>
    private static void DrawLabel(SKCanvas canvas, string label, float x, float y, SKFont font, SKPaint paint)
    {
        string first = label;
        string second = "";
        if (font.MeasureText(label) > CellWidth)
        {
            // Searches backwards from index 30 and keeps the slash or dash on the first line:
            // garden/night-scene-with-many-fireflies has its last one at 28 and splits before
            // "fireflies". With none found, or one at index 0, the cut falls after 30 characters,
            // or at the end of a shorter label.
            int cut = label.LastIndexOfAny(['/', '-'], Math.Min(label.Length - 1, 30));
            cut = cut > 0 ? cut + 1 : Math.Min(label.Length, 30);
            (first, second) = (label[..cut], label[cut..]);
        }
        canvas.DrawText(first, x, y, SKTextAlign.Left, font, paint);
        if (second.Length > 0)
        {
            canvas.DrawText(second, x, y + 20, SKTextAlign.Left, font, paint);
        }
    }

    /// <summary>The system's sans-serif through fontconfig (this Skia build does not ask it itself).</summary>
    private static SKTypeface LabelTypeface()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif"])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            string? file = process?.StandardOutput.ReadToEnd().Trim();
            process?.WaitForExit(3000);
            if (file is { Length: > 0 } && SKTypeface.FromFile(file) is SKTypeface found)
            {
                return found;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig: Skia's default face below.
        }
        // Also reached when fc-match prints no path or its file cannot be loaded as a font.
        return SKTypeface.Default;
    }
}
