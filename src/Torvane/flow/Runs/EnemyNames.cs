using System.Text;

namespace Torvane;

/// <summary>The name players read for an enemy: its template's name without a trailing "Enemy"
/// or "Boss", its words apart ("SlimeEnemy" is "Slime", "StoneGolem" is "Stone Golem").</summary>
public static class EnemyNames
{
    public static string Of(CharacterScript character)
    {
        ArgumentNullException.ThrowIfNull(character);
        return Display(character.Node?.Name ?? "");
    }

    public static string Display(string templateName)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        var name = templateName;
        foreach (var suffix in (ReadOnlySpan<string>)["Enemy", "Boss"])
        {
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal))
            {
                name = name[..^suffix.Length];
                break;
            }
        }
        var words = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1]))
                words.Append(' ');
            words.Append(name[i]);
        }
        return words.Length == 0 ? "an enemy" : words.ToString();
    }
}
