using System.Text;

/// <summary>A throw-away content folder for store tests; deleted on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Parent = Path.Combine(Path.GetTempPath(), "farhollow-assets-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The folder that holds the content folder, for files that must stay out of reach.</summary>
    public string Parent { get; }

    public string Root { get; }

    public TempContent Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With a byte-order mark, as some editors write them: the store must read such files.
        File.WriteAllText(path, text, Encoding.UTF8);
        return this;
    }

    public TempContent Music(string name, string clip = "Sounds/BGM/Test.wav") =>
        Write("Assets/Model/BGM/" + name + ".asset", "{ \"class\": \"MusicMaster\", \"audioClip\": \"" + clip + "\" }");

    public FolderAssetStore Store() => new(Root);

    public void Dispose()
    {
        try { Directory.Delete(Parent, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Catches what the game writes to the error stream while it is alive.</summary>
public sealed class ErrorCapture : IDisposable
{
    private readonly TextWriter previous;
    private readonly StringWriter writer = new();

    public ErrorCapture()
    {
        previous = Console.Error;
        Console.SetError(TextWriter.Synchronized(writer));
    }

    public string Text => writer.ToString();

    public void Dispose() => Console.SetError(previous);
}

/// <summary>Tests that swap the process-wide error stream run one at a time.</summary>
[CollectionDefinition("Error stream", DisableParallelization = true)]
public sealed class ErrorStreamCollection
{
}

public static class MainThread
{
    /// <summary>Runs an asynchronous flow on a fresh main-thread dispatcher installed on this thread.</summary>
    public static T Run<T>(Func<Task<T>> flow)
    {
        var dispatcher = new MainThreadDispatcher();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(dispatcher);
        try
        {
            var task = flow();
            Assert.True(dispatcher.RunUntil(task, TimeSpan.FromSeconds(20)), "the load did not complete");
            return task.GetAwaiter().GetResult();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
