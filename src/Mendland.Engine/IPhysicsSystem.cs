namespace Mendland.Engine;

/// <summary>What the frame asks of the physics world inside each physics step.</summary>
internal interface IPhysicsSystem : IDisposable
{
    /// <summary>Advances the world by <paramref name="dt"/> seconds.</summary>
    void StepWorld(float dt);

    /// <summary>Computes this step's trigger overlaps and delivers enter, stay and leave reports.</summary>
    void ReportTriggers();
}

/// <summary>What the frame asks of the input layer once per frame.</summary>
internal interface IInputSystem
{
    /// <summary>Dispatches the pointer and key events that arrived since the last frame.</summary>
    void DispatchEvents();
}
