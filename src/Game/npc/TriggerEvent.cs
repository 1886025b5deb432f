using Tugtown.Engine;

namespace VARN;

/// <summary>Relays a person's entries into the divider and warehouse volumes to its <see cref="Vehicle"/>.</summary>
public class TriggerEvent : Component
{
    public Vehicle? vehicle;

    protected override void OnTriggerEnter(Collider other) => Relay(other);

    internal void Relay(Collider other)
    {
        if (vehicle is null)
        {
            return;
        }
        if (other.CompareTag("DIVIDER"))
        {
            vehicle.TriggerEnter(other);
        }
        if (other.CompareTag("WAREHOUSE"))
        {
            vehicle.TriggerEnter(other);
        }
    }
}
