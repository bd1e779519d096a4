using ModCompanion.Platform;

namespace ModCompanion.Tests.Scripted;

/// <summary>Records hand-offs and answers with the outcome the test sets; copies what it was handed, as the game would read it.</summary>
public sealed class ScriptedOpener : IContentOpener
{
    public OpenResult Answer { get; set; } = new(OpenOutcome.Opened, "the game");

    public List<(string Path, byte[] Bytes)> Opened { get; } = new();

    public List<string> Folders { get; } = new();

    /// <summary>When set, a hand-off answers only when the test completes this.</summary>
    public TaskCompletionSource<OpenResult>? Hold { get; set; }

    public Task<OpenResult> OpenContent(string filePath)
    {
        Opened.Add((filePath, File.Exists(filePath) ? File.ReadAllBytes(filePath) : Array.Empty<byte>()));
        return Hold?.Task ?? Task.FromResult(Answer);
    }

    public Task<OpenResult> OpenFolder(string folderPath)
    {
        Folders.Add(folderPath);
        return Task.FromResult(new OpenResult(OpenOutcome.Opened));
    }
}
