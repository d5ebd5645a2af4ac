using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glimmerfold.Game.Tests.Program;

/// <summary>
/// A throwaway copy of the checkout's content folder (and, when asked, the samples folder beside it), for tests that
/// break one file of it.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string temp = Path.Combine(Path.GetTempPath(), "glimmerfold-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy(bool withSamples = false)
    {
        Root = Path.Combine(temp, "content");
        CopyTree(RepoPaths.Content, Root);
        if (withSamples)
        {
            CopyTree(RepoPaths.Samples, Path.Combine(temp, "content-samples"));
        }
    }

    public string Root { get; }

    /// <summary>Reads a JSON file of the copy (comments allowed; "../content-samples/..." for a sample), lets <paramref name="change"/> edit it, writes it back.</summary>
    public void Edit(string relativePath, Action<JsonNode> change)
    {
        var path = Path.Combine(Root, relativePath);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: Relaxed)!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>Replaces the one occurrence of <paramref name="from"/> in a file of the copy, as a designer's edit would.</summary>
    public void Replace(string relativePath, string from, string to)
    {
        var path = Path.Combine(Root, relativePath);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0 && text.IndexOf(from, at + 1, StringComparison.Ordinal) < 0, $"{relativePath} holds \"{from}\" other than once");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(temp, true);
        }
        catch (IOException)
        {
        }
    }
}
