namespace Torvane;

/// <summary>One of the four orthogonal steps on the grid. Y grows upward, so UP is towards the
/// top of the screen. There is no member with value 0: a default value is no direction.</summary>
public enum Direction
{
    UP = 1,
    LEFT = 2,
    DOWN = 3,
    RIGHT = 4,
}
