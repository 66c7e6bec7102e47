namespace SnackStack.Game;

/// <summary>The kind of work a kitchen station does, and the pose its cook takes there.</summary>
public enum WorkAnimation
{
    Work = 0,
    Press = 1,
    Mixer = 2,
    Bake = 3,
    Cold = 4,
    Topping = 5,
}
