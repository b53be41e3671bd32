using Vessa;

/// <summary>Marks the ultra-skill control of the battle, for the battle scripts.</summary>
public class BattleUltraSkill : Behaviour
{
}
