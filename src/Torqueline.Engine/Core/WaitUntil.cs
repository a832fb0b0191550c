/*
 * Negates the predicate, so KeepWaiting turns false once it returns true.
 */
namespace Torqueline.Engine.Core;

public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public bool KeepWaiting => !predicate();
}
