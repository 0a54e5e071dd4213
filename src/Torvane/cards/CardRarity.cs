namespace Torvane;

/// <summary>
/// The pool a card belongs to. <see cref="COMMON"/>, <see cref="RARE"/> and <see cref="EPIC"/>
/// are the reward pools; <see cref="ANY"/> is only a request value meaning every card of the
/// reward archive; <see cref="BASIC"/> marks starting-deck cards and cannot be requested.
/// </summary>
public enum CardRarity
{
    BASIC = 5,
    ANY = 1,
    COMMON = 2,
    RARE = 3,
    EPIC = 4,
}
