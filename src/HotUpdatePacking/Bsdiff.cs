using System.Diagnostics;

namespace Zemba.Packer;

/// <summary>Makes a BSDIFF40 patch with the system's bsdiff program.</summary>
internal static class Bsdiff
{
    public static byte[] Diff(byte[] oldBytes, byte[] newBytes)
    {
        var folder = Directory.CreateTempSubdirectory("zemba-bsdiff-");
        try
        {
            var oldPath = Path.Combine(folder.FullName, "old");
            var newPath = Path.Combine(folder.FullName, "new");
            var patchPath = Path.Combine(folder.FullName, "patch");
            File.WriteAllBytes(oldPath, oldBytes);
            File.WriteAllBytes(newPath, newBytes);
            var start = new ProcessStartInfo("bsdiff") { RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(oldPath);
            start.ArgumentList.Add(newPath);
            start.ArgumentList.Add(patchPath);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("bsdiff could not be started.");
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"bsdiff failed ({process.ExitCode}): {errors.Trim()}");
            return File.ReadAllBytes(patchPath);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The bsdiff program is not installed (Debian package bsdiff).", e);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
