/// <summary>How a level ended: won or lost, real seconds from its start to its result panel, the player's hit points left.</summary>
public readonly record struct LevelResult(bool Won, float Seconds, float HpLeft);
