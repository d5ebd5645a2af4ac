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
