using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;

namespace Torqueline.Game.Modes;

/// <summary>A level's finish line. A car has several colliders and may wobble on the line, so one crossing counts once per 3 seconds.</summary>
public sealed class ModFinish : Component, ITriggerHandler
{
    public const string CarColliderTag = "CarCollider";
    public const float ResetSeconds = 3f;

    public int collisionCount;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CarColliderTag) || collisionCount > 0) return;
        ModManager.Instance?.Finish();
        collisionCount++;
        Invoke(ResetCount, ResetSeconds, nameof(ResetCount));
    }

    public void ResetCount() => collisionCount = 0;

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}
