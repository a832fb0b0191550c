using Torqueline.Engine.Core;

namespace Torqueline.Engine.Scenes;

/// <summary>A background scene load. Progress rises to 0.9 while building and reaches 1 when the scene runs.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(SceneDefinition definition) => Definition = definition;

    public SceneDefinition Definition { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the built scene waits at 0.9 and does not replace the running one.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
