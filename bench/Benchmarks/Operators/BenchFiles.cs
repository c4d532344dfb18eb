using System.Diagnostics;

namespace Zemba.Benchmarks.Operators;

/// <summary>
/// Large input files for the operator benchmarks, made once from a fixed seed and kept in the temp folder, since
/// bsdiff needs half a minute for a 64 MiB pair.
/// </summary>
internal static class BenchFiles
{
    public const int MiB = 1 << 20;

    public static string Folder { get; } = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "zemba-bench-operators")).FullName;

    /// <summary>Random bytes of the given length, the same on every run.</summary>
    public static string Random(string name, int length, int seed) => Cached(name, path =>
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    });

    /// <summary>
    /// An old and a new file of the given length, the new one a release-like edit of the old one (bytes changed
    /// every few KiB, runs inserted and removed), and the patch that the system's bsdiff makes between them.
    /// </summary>
    public static (string Old, string New, string Patch) PatchPair(int length)
    {
        var old = Random($"old-{length}", length, seed: 7);
        var @new = Cached($"new-{length}", path =>
        {
            var random = new Random(11);
            var bytes = new List<byte>(File.ReadAllBytes(old));
            for (var i = 0; i < bytes.Count; i += 7 * 4096)
                bytes[i]++;
            for (var k = 0; k < 50; k++)
            {
                var insert = new byte[random.Next(1, 5000)];
                random.NextBytes(insert);
                bytes.InsertRange(random.Next(bytes.Count - 100_000), insert);
                bytes.RemoveRange(random.Next(bytes.Count - 100_000), random.Next(1, 5000));
            }
            File.WriteAllBytes(path, bytes.ToArray());
        });
        var patch = Cached($"patch-{length}", path => Tool("bsdiff", old, @new, path));
        return (old, @new, patch);
    }

    public static void Tool(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true })
            ?? throw new InvalidOperationException(program + " did not start");
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} exited with {process.ExitCode}");
    }

    /// <summary>A file made once by <paramref name="make"/>, which writes the path it is given.</summary>
    public static string Cached(string name, Action<string> make)
    {
        var path = Path.Combine(Folder, name);
        if (!File.Exists(path))
        {
            var temp = path + ".part";
            make(temp);
            File.Move(temp, path, overwrite: true);
        }
        return path;
    }
}

/// <summary>
/// How far memory rises over its level before the work, sampled while it runs: the larger of the managed heap's
/// rise (garbage not yet collected counts too) and the resident set's rise.
/// </summary>
internal static class PeakMemory
{
    public static (long Managed, long Resident) RiseDuring(Action work)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var residentBase = process.WorkingSet64;
        var managedBase = GC.GetTotalMemory(forceFullCollection: false);
        long residentPeak = residentBase, managedPeak = managedBase;
        using var done = new ManualResetEventSlim();
        var sampler = new Thread(() =>
        {
            using var self = Process.GetCurrentProcess();
            while (!done.Wait(1))
            {
                self.Refresh();
                residentPeak = Math.Max(residentPeak, self.WorkingSet64);
                managedPeak = Math.Max(managedPeak, GC.GetTotalMemory(forceFullCollection: false));
            }
        });
        sampler.Start();
        work();
        done.Set();
        sampler.Join();
        managedPeak = Math.Max(managedPeak, GC.GetTotalMemory(forceFullCollection: false));
        return (managedPeak - managedBase, residentPeak - residentBase);
    }

    public static string Describe((long Managed, long Resident) rise) =>
        $"managed heap +{rise.Managed / BenchFiles.MiB} MiB, resident set +{rise.Resident / BenchFiles.MiB} MiB";
}
