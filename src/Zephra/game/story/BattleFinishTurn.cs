using Vessa;

namespace AVG;

/// <summary>Marks the button that ends the player's turn, for the battle scripts.</summary>
public class BattleFinishTurn : Behaviour
{
}
