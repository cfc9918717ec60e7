namespace Mendland.Engine.Animation;

/// <summary>
/// What an <see cref="AnimationController"/> shows: the states it can play and how its object is
/// posed from the controller's state, state time, parameters and layer weights. Content supplies
/// graphs (procedural clips); the engine only keeps the controller's data and calls the graph.
/// </summary>
public interface IAnimationGraph
{
    /// <summary>True when the graph has a state of this name.</summary>
    bool HasState(string stateName);

    /// <summary>
    /// Poses the controller's object. Called once a frame while the controller is enabled and its
    /// object active, after the state time has advanced.
    /// </summary>
    void Evaluate(AnimationController controller);
}
