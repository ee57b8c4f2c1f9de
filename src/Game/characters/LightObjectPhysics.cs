namespace RagBrawl.Game.Characters;

/// <summary>A light weapon that breaks after a number of hits.</summary>
public sealed class LightObjectPhysics : MonsterProp
{
    public int id;
    public int hitsToGetDestroyed = 4;
    public int hitsCounter;

    protected override bool RegisterHit()
    {
        hitsCounter++;
        return hitsCounter == hitsToGetDestroyed;
    }

    public override void DestroyWeapon()
    {
        base.DestroyWeapon();
        ItemGenerator.Instance.weaponIsInGame = false;
    }
}
