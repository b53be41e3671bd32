using Vessa;

/// <summary>What the battle scripts keep on a card object: its battle and card indexes, and whether it is ready to play.</summary>
public class BattleCardData : Behaviour
{
    public int battleIdx;
    public int idx;
    public bool isReadyCard;
}
