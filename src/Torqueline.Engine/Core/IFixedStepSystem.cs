namespace Torqueline.Engine.Core;

/// <summary>Something stepped with the physics clock after the components' fixed updates (the physics engine).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}
