/*
 * Measures how well the saved record survives damaged text and a sudden process death. The first
 * argument picks a mode, and that mode's return value becomes the exit code. Fuzz and Write both
 * take a filled record from Played and a SaveLoad running in a headless engine from Scene. Kill
 * starts this same program in write mode, takes the numbers it prints as confirmed saves, kills
 * it, then reads the folder through a store of its own. The writer must therefore print a number
 * only after its writes return.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.Scenes;
using Mossling.Engine.Storage;
using Mossling.Game;

// Robustness figures for the saved record, not a test (it takes a while and prints numbers).
//   fuzz [count] [seed]   mutate a fully played record and load each text through SaveLoad: every
//                         member still readable in the mutated text must come back with its value.
//   kill [runs]           start this program as a writer saving the record in a loop, kill -9 it at
//                         a random moment, then check the store opens and the last save that returned is there.
//   write DIR             the writer (used by kill).
//   check DIR             after a kill of the real game: does its store open, and how does its record read?
string mode = args.Length > 0 ? args[0] : "fuzz";
return mode switch
{
    "fuzz" => Fuzz(Count(1, 600), Count(2, 1)),
    "kill" => Kill(Count(1, 100)),
    "write" => Write(args[1]),
    "check" => Check(args[1]),
    _ => Usage(),
};

// A missing or non-numeric argument gives the fallback: "fuzz abc 5" runs 600 texts with seed 5.
int Count(int index, int fallback) => args.Length > index && int.TryParse(args[index], out int n) ? n : fallback;

static int Usage()
{
    // Exit code 2 keeps a mistyped mode apart from the 1 that Fuzz and Kill return for a bad
    // result.
    Console.Error.WriteLine("usage: Mossling.SaveFuzz fuzz [count] [seed] | kill [runs]");
    return 2;
}

// The seed drives all the mutations, so the same count and seed repeat the same texts. Returns 0
// only when no run threw and no readable member was lost.
static int Fuzz(int count, int seed)
{
    SaveData played = Played();
    string text = JsonRecord.ToJson(played);
    FieldInfo[] fields = typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance);
    // Maps each field to its exact "name":value text. IsReadable searches for that text as it
    // stands, so this form must match the way JsonRecord writes the record, spacing included.
    var members = fields.ToDictionary(f => f.Name, f => "\"" + f.Name + "\":" + JsonSerializer.Serialize(JsonDocument.Parse(text).RootElement.GetProperty(f.Name)));

    using var host = new HeadlessHost();
    SaveLoad save = Scene(host);
    var random = new Random(seed);
    string[] kinds = ["flip", "truncate", "delete", "insert", "retype", "mixed"];
    int crashes = 0, lossy = 0, readable = 0, lost = 0;
    var byKind = kinds.ToDictionary(k => k, _ => (runs: 0, lossy: 0));
    var examples = new List<string>();
    for (int run = 0; run < count; run++)
    {
        // Kinds take turns by run number: run 0 flips, run 5 is mixed, run 6 flips again, so 600
        // runs give each kind 100.
        string kind = kinds[run % kinds.Length];
        string mutated = Mutate(text, kind, random, fields);
        List<string> missing = new();
        try
        {
            host.Engine.Prefs.SetString(PrefKeys.Save, mutated);
            // A new record each run keeps values loaded from the previous text from passing as
            // recovered ones.
            save.Progreso = new SaveData();
            save.Load();
            // Written out again so that both sides of the comparison have passed through the same
            // serializers and can be compared as strings.
            string loaded = JsonRecord.ToJson(save.Progreso);
            using JsonDocument after = JsonDocument.Parse(loaded);
            foreach (FieldInfo field in fields)
            {
                if (!IsReadable(mutated, members[field.Name]))
                {
                    // A member the mutation itself damaged is not expected back.
                    continue;
                }
                readable++;
                string back = "\"" + field.Name + "\":" + JsonSerializer.Serialize(after.RootElement.GetProperty(field.Name));
                if (back != members[field.Name])
                {
                    missing.Add(field.Name);
                }
            }
        }
        catch (Exception e)
        {
            // A run that threw is left out of the per-kind figures, so those may add up to less
            // than the count.
            crashes++;
            examples.Add($"crash ({kind}): {e.GetType().Name}: {e.Message}");
            continue;
        }
        byKind[kind] = (byKind[kind].runs + 1, byKind[kind].lossy + (missing.Count > 0 ? 1 : 0));
        if (missing.Count > 0)
        {
            lossy++;
            lost += missing.Count;
            // Crash lines count towards this limit too, so ten earlier crashes leave no room for
            // loss examples.
            if (examples.Count < 10)
            {
                examples.Add($"{kind}: lost {string.Join(", ", missing)}");
            }
        }
    }

    Console.WriteLine($"mutated texts: {count} (seed {seed}), record of {fields.Length} members, {text.Length} chars");
    foreach ((string kind, (int runs, int bad)) in byKind)
    {
        Console.WriteLine($"  {kind,-9} {runs,4} runs, {bad} lost a readable member");
    }
    Console.WriteLine($"crashes: {crashes}");
    Console.WriteLine($"readable members checked: {readable}; lost: {lost}, in {lossy} texts");
    examples.ForEach(e => Console.WriteLine("  " + e));
    return crashes == 0 && lossy == 0 ? 0 : 1;
}

// A member is readable when its original text stands whole between the delimiters of an object,
// and appears once (a damaged text could otherwise hold two of it).
static bool IsReadable(string text, string member)
{
    int at = text.IndexOf(member, StringComparison.Ordinal);
    if (at < 0 || text.IndexOf(member, at + 1, StringComparison.Ordinal) >= 0)
    {
        return false;
    }
    int end = at + member.Length;
    // The delimiters reject a partial match: "a":2 is found inside "a":21, but the next character
    // is 1, so it does not count as readable.
    return at > 0 && text[at - 1] is '{' or ',' && end < text.Length && text[end] is ',' or '}';
}

// The retype case parses its input, so it needs the intact record; the others edit plain
// characters. The mixed kind lands in the default case, which never sends its damaged text to
// retype.
static string Mutate(string text, string kind, Random random, FieldInfo[] fields)
{
    switch (kind)
    {
        case "flip":
        {
            char[] chars = text.ToCharArray();
            // One to three hits, since the upper bound is exclusive. A hit may repeat a position
            // or draw the character already there, so the text can come out unchanged.
            for (int i = random.Next(1, 4); i > 0; i--)
            {
                chars[random.Next(chars.Length)] = (char)random.Next(1, 128);
            }
            return new string(chars);
        }
        case "truncate":
            // Keeps between 0 and length - 1 characters, so at least the last one goes.
            return text[..random.Next(text.Length)];
        case "delete":
        {
            int at = random.Next(text.Length);
            // The cut stops at the end of the text: a draw of 30 with 5 characters left removes 5.
            return text.Remove(at, Math.Min(random.Next(1, 40), text.Length - at));
        }
        case "insert":
        {
            string junk = new((char)random.Next(32, 127), random.Next(1, 6));
            // The index stays below the length, so the junk goes before the last character at the
            // latest.
            return text.Insert(random.Next(text.Length), junk);
        }
        case "retype":
        {
            // Wrong types, nesting and a long array, plus numbers out of range: 3000000000 is
            // above int's 2147483647 and 1e40 above float's roughly 3.4e38.
            string[] values = ["\"21\"", "21.5", "3000000000", "-7", "null", "[]", "[[true]]", "{}", "true", "1e40", "\"\"", "[1,2,3,4,5,6,7,8,9,10,11,12,13]"];
            string result = text;
            for (int i = random.Next(1, 4); i > 0; i--)
            {
                string name = fields[random.Next(fields.Length)].Name;
                using JsonDocument doc = JsonDocument.Parse(text);
                // The pair comes from the untouched text, so drawing the same member twice
                // normally finds nothing left to replace.
                string old = "\"" + name + "\":" + JsonSerializer.Serialize(doc.RootElement.GetProperty(name));
                result = result.Replace(old, "\"" + name + "\":" + values[random.Next(values.Length)], StringComparison.Ordinal);
            }
            return result;
        }
        default:
            return Mutate(Mutate(text, "flip", random, fields), random.Next(2) == 0 ? "delete" : "truncate", random, fields);
    }
}

// Every member away from its default, so a member that fell back to it shows.
static SaveData Played()
{
    var save = new SaveData();
    int n = 1;
    foreach (FieldInfo field in typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
    {
        object? value = field.GetValue(save);
        // Chosen by the runtime value: a field that is null or of a type not listed here keeps
        // what the constructor gave it.
        switch (value)
        {
            case int:
                // The shared counter makes neighbours differ; results run from 2 to 24, with n = 1
                // giving 3 and n = 23 giving 2.
                field.SetValue(save, n++ % 23 + 2);
                break;
            case float:
                // Eighths from 0.125 to 0.875 are exact in binary, so rounding cannot look like a
                // lost value.
                field.SetValue(save, n++ % 7 / 8f + 0.125f);
                break;
            case bool:
                field.SetValue(save, true);
                break;
            case int[] ints:
                // Array elements are changed in place, so the field needs no SetValue.
                for (int i = 0; i < ints.Length; i++) { ints[i] = n++ % 19 + 1; }
                break;
            case float[] floats:
                for (int i = 0; i < floats.Length; i++) { floats[i] = n++ % 5 / 8f + 0.25f; }
                break;
            case bool[] bools:
                for (int i = 0; i < bools.Length; i++) { bools[i] = (n++ % 3) != 0; }
                break;
        }
    }
    save.ultimaEscena = 2;
    return save;
}

// The scene's builder assigns the component, so it is read only after the scene is loaded and a
// frame has run. The caller keeps the host alive while using the result.
static SaveLoad Scene(HeadlessHost host)
{
    SaveLoad? save = null;
    host.Engine.Scenes.SetBuildList([new SceneDefinition("Fuzz", _ =>
        save = new GameObject("GameController") { Tag = "GameController" }.AddComponent(new SaveLoad()))]);
    host.Engine.Scenes.LoadScene(0);
    host.Frame();
    return save!;
}

// Loops until the process is killed. Coins and the bag count both carry the save number, which is
// what Kill compares with the last printed line.
static int Write(string folder)
{
    using var host = new HeadlessHost(dataFolder: folder);
    SaveLoad save = Scene(host);
    save.Progreso = Played();
    for (int n = 1; ; n++)
    {
        save.Progreso.Coins = n;
        save.Progreso.Estrellas = n % 1000;
        save.Save();
        host.Engine.Prefs.SetInt(PrefKeys.BagCoins, n);
        // Must follow both writes: Kill treats a printed number as proof that they returned.
        Console.Out.WriteLine(n);
        Console.Out.Flush();
    }
}

// Returns 0 whatever state it finds; the printed line is the result. An empty text is reported as
// absent before the parse result is considered.
static int Check(string folder)
{
    var log = new List<string>();
    using var store = new SqlitePreferenceStore(folder, log.Add);
    string text = store.GetString(PrefKeys.Save);
    bool whole = JsonRecord.TryFromJson<SaveData>(text, out SaveData? record, out _);
    Console.WriteLine($"opened set-aside={log.Any(l => l.Contains("damaged", StringComparison.Ordinal))} " +
        $"record={(text.Length == 0 ? "absent" : whole ? "whole" : "damaged")} gems={record?.Estrellas} coins={record?.Coins} animal={store.GetString(PrefKeys.LoadedAnimal)}");
    return 0;
}

static int Kill(int runs)
{
    string self = Environment.ProcessPath!;
    // Under the dotnet host the process path is the host itself, so the assembly's path has to
    // come first among the arguments.
    bool throughDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
    var random = new Random(7);
    int opened = 0, intact = 0, setAside = 0, behind = 0, damagedRecords = 0;
    long saves = 0;
    for (int run = 0; run < runs; run++)
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-kill-" + Guid.NewGuid().ToString("N")[..10]);
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (throughDotnet)
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }
        start.ArgumentList.Add("write");
        start.ArgumentList.Add(folder);
        using Process writer = Process.Start(start)!;
        long last = 0;
        // Reading on a separate task keeps the pipe drained, so the writer does not stall on a
        // full one. It ends when the pipe closes.
        var reading = Task.Run(() =>
        {
            while (writer.StandardOutput.ReadLine() is string line)
            {
                if (long.TryParse(line, out long n))
                {
                    Interlocked.Exchange(ref last, n);
                }
            }
        });
        // Let it start and get going, then kill it at a random moment within its saves.
        while (Interlocked.Read(ref last) == 0 && !writer.HasExited)
        {
            Thread.Sleep(5);
        }
        Thread.Sleep(random.Next(0, 400));
        writer.Kill(); // SIGKILL: no handler, no flush, no dispose
        writer.WaitForExit();
        // Lines may still be in the pipe after the exit; taking the last number before the reader
        // finishes would understate what was confirmed.
        reading.Wait();
        long confirmed = Interlocked.Read(ref last);
        saves += confirmed;

        var log = new List<string>();
        try
        {
            using var store = new SqlitePreferenceStore(folder, log.Add);
            opened++;
            if (log.Any(l => l.Contains("damaged", StringComparison.Ordinal)))
            {
                setAside++;
            }
            if (JsonRecord.TryFromJson<SaveData>(store.GetString(PrefKeys.Save), out SaveData? record, out _))
            {
                // A save that returned is durable; the one in flight may or may not have landed.
                if (record.Coins >= confirmed && store.GetInt(PrefKeys.BagCoins) >= confirmed - 1)
                {
                    // With 57 confirmed, a record at 57 and a bag count of 56 pass, while a record
                    // at 56 is counted as behind.
                    intact++;
                }
                else
                {
                    behind++;
                }
            }
            else
            {
                damagedRecords++;
            }
        }
        catch (PreferenceStoreException e)
        {
            // Such a run adds to none of the tallies, so intact stays below runs and the exit code
            // is 1.
            Console.WriteLine($"run {run}: the store did not open: {e.Message}");
        }
        // The store was disposed on leaving the try block, before its folder is removed.
        Directory.Delete(folder, recursive: true);
    }
    Console.WriteLine($"kill -9 runs: {runs}, saves confirmed before the kill: {saves}");
    Console.WriteLine($"store opened: {opened}, set aside as damaged: {setAside}, record unreadable: {damagedRecords}, " +
        $"record behind its last confirmed save: {behind}, intact and up to date: {intact}");
    return intact == runs ? 0 : 1;
}
