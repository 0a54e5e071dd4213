namespace Torvane;

/// <summary>Marks the characters that fight for the board against the hero.</summary>
public interface IEnemy
{
}
