namespace Torvane.Engine.Content;

/// <summary>Finds the type a name in content stands for.</summary>
public interface ITypeResolver
{
    /// <summary>The type, or null with the reason in <paramref name="error"/>.</summary>
    Type? Find(string name, out string? error);
}
