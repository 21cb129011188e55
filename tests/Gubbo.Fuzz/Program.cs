/*
 * Command line entry of the fuzzer, with two separate modes that write files in an endless loop
 * until the process is killed. Otherwise the options are parsed, and a Fuzzer either replays one
 * numbered input or runs a range of them. Its per-target statistics are then printed and added up.
 * The exit code is 0 without crashes or hangs, 1 with any, and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Gubbo.Fuzz;

// Gubbo.Fuzz [--inputs N] [--seed S] [--first I] [--out DIR] [--replay I]
//             --write-settings DIR: rewrite a settings file without end (a test kills it mid-write)
//             --write-checkpoint DIR: the same with checkpoints of growing size
if (args is ["--write-checkpoint", var cpDir])
{
    var log = new Gubbo.Platform.GameLog { ErrorOut = null, Capture = false };
    for (int w = 0; ; w++)
    {
        var world = new System.Text.Json.Nodes.JsonObject
        {
            ["objects"] = new System.Text.Json.Nodes.JsonObject { ["Note"] = new System.Text.Json.Nodes.JsonObject { ["text"] = new string('x', w % 20000) } },
            ["destroyed"] = new System.Text.Json.Nodes.JsonArray(),
        };
        // Cycles through 14 consecutive stages, starting again at the first when w reaches 14.
        var mission = Gubbo.Game.TargetStage.Day1_Mession1 + w % 14;
        new Gubbo.Game.Checkpoint(mission, false, world).Save(cpDir, log);
    }
}
// Matches only when the option and its directory are the sole arguments; any other count falls
// through to the parser below, which rejects the option.
if (args is ["--write-settings", var dir])
{
    var store = new Gubbo.Platform.SettingsStore(dir);
    for (int w = 0; ; w++)
    {
        store.SetString("lang", $"v{w}");
        store.SetString("note", new string('x', w % 5000));
    }
}
long inputs = 1000, first = 0;
int seed = 17;
long? replay = null;
string? outDir = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop does not read it as an option. When the value is missing
    // i has not moved yet, and the message names the option itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--inputs": inputs = long.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--first": first = long.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--out": outDir = Next(); break;
        case "--replay": replay = long.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"usage: Gubbo.Fuzz [--inputs N] [--seed S] [--first I] [--out DIR] [--replay I] (unknown '{args[i]}')");
            return 2;
    }
}

using var fuzzer = new Fuzzer(outDir);
var clock = Stopwatch.StartNew();
// A replay takes precedence: --inputs and --first then have no effect.
if (replay is { } one)
{
    var (target, basePath, bytes) = fuzzer.Input(seed, one);
    // Written before the input is run, so the bytes are on disk even if the run takes the process
    // down.
    if (outDir != null) File.WriteAllBytes(Path.Combine(outDir, $"input-{seed}-{one}{Path.GetExtension(basePath)}"), bytes);
    Console.WriteLine($"input {one} of seed {seed}: {target}, a mutation of {Path.GetFileName(basePath)} ({bytes.Length} bytes)");
    fuzzer.RunOne(seed, one);
}
else fuzzer.Run(seed, first, inputs, line => Console.Error.WriteLine($"fuzz [{first}..]: {line}"));

long n = 0, acc = 0, rej = 0, crashes = 0, hangs = 0;
double slowest = 0;
foreach (var (target, s) in fuzzer.Stats)
{
    if (s.Inputs == 0) continue;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {target,-10} inputs={s.Inputs} accepted={s.Accepted} rejected={s.Rejected} crashes={s.Crashes} hangs={s.Hangs} slowest_ms={s.SlowestMs:0}"));
    n += s.Inputs; acc += s.Accepted; rej += s.Rejected; crashes += s.Crashes; hangs += s.Hangs;
    // The total keeps the maximum over the targets, while the counts are sums.
    slowest = Math.Max(slowest, s.SlowestMs);
}
long peakKb = Process.GetCurrentProcess().PeakWorkingSet64 / 1024;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"total inputs={n} accepted={acc} rejected={rej} crashes={crashes} hangs={hangs} slowest_ms={slowest:0} peak_kb={peakKb} seconds={clock.Elapsed.TotalSeconds:0}"));
// Rejected inputs do not count as failures.
return crashes + hangs == 0 ? 0 : 1;
