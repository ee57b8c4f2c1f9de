using RagBrawl.Engine;

namespace RagBrawl.Game.Level;

/// <summary>
/// One part of the airliner a character can stand on (a wing or the fuselage's back): whoever's own object
/// enters the volume is from now on in this area, as the opponents see it.
/// </summary>
public sealed class AirBusArea : Behaviour, ITriggerEnter
{
    public enum airbusArea { left = 0, middle = 1, right = 2 }

    public airbusArea Area = airbusArea.middle;

    public void OnTriggerEnter(Collider other)
    {
        // limbs carry no marker: only the character's own object moves it to another area
        var child = other.GetComponent<AirbusChild>();
        if (child != null) child.Area = Area;
    }
}
