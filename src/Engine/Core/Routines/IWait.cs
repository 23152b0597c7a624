namespace Storyloom.Engine;

/// <summary>Anything a routine can yield to wait on: it resumes on the first frame where this is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
