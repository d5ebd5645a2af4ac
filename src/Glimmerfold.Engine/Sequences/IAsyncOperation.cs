namespace Glimmerfold.Engine.Sequences;

/// <summary>Something a sequence can wait on: a scene load, an HTTP request, another sequence.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}
