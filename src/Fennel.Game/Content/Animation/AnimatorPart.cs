namespace Fennel.Game.Content.Animation;

/// <summary>
/// The parts the game's animators pose, found among a model's descendants by these exact names (the
/// enum's names). The last three are the parts of props rather than characters.
/// </summary>
public enum AnimatorPart { Body, Head, ArmL, ArmR, LegL, LegR, Weapon, Glove, Cap, Spikes }
