/*
 * Passes the predicate's answer through, so KeepWaiting ends once it returns false.
 */
namespace Torqueline.Engine.Core;

public sealed class WaitWhile : IYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public bool KeepWaiting => predicate();
}
