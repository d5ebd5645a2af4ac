/*
 * Command-line entry point that resolves the repository root, has SoundBank and then IconSet write
 * under content/, and prints the size of each file they report plus a total.
 */
using Glimmerfold.ContentGen.Audio;
using Glimmerfold.ContentGen.Imaging;

namespace Glimmerfold.ContentGen;

// Regenerates the shipped sounds and sprites. Output is committed, so everything here
// must be deterministic: same code, same bytes.
internal static class Program
{
    private static int Main(string[] args)
    {
        // An explicit argument wins and is not searched upwards; without one, the search starts at
        // the current directory.
        string? root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRepoRoot(Environment.CurrentDirectory);
        // Checked before any writing, so a wrong root returns exit code 2 with nothing generated.
        if (root is null || !Directory.Exists(Path.Combine(root, "content")))
        {
            Console.Error.WriteLine("usage: Glimmerfold.ContentGen <repo-root>   (the directory that contains content/)");
            return 2;
        }

        var written = new List<string>();
        written.AddRange(SoundBank.WriteAll(Path.Combine(root, "content", "audio")));
        written.AddRange(IconSet.WriteAll(Path.Combine(root, "content", "sprites")));

        long total = 0;
        foreach (string file in written)
        {
            long size = new FileInfo(file).Length;
            total += size;
            Console.WriteLine($"{size,10:N0}  {Path.GetRelativePath(root, file)}");
        }
        Console.WriteLine($"{total,10:N0}  total ({written.Count} files)");
        return 0;
    }

    private static string? FindRepoRoot(string start)
    {
        // Parent is null at the filesystem root, which ends the walk and makes the method return
        // null.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfold.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }
}
