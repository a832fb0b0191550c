namespace Torqueline.Engine.Core;

/// <summary>Something a routine can yield that decides itself when the routine resumes.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
