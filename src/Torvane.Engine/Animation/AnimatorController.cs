namespace Torvane.Engine;

/// <summary>An authored set of animation states, one per trigger, shared by every animator
/// that uses it.</summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimationState> States = new();

    /// <summary>The state an animator plays when it starts, if it has one by this trigger.</summary>
    public string DefaultState = "Idle";

    /// <summary>The state for <paramref name="trigger"/>, or null.</summary>
    public AnimationState? Find(string? trigger)
    {
        if (string.IsNullOrEmpty(trigger) || States is null)
            return null;
        foreach (var state in States)
        {
            if (state is not null && state.Trigger == trigger)
                return state;
        }
        return null;
    }
}
