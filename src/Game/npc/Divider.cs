using Tugtown.Engine;

namespace VARN;

/// <summary>Marks the divider volume before the warehouse and names the point inside it that people glide to.</summary>
public class Divider : Component
{
    public Transform? warehouseTrans;
}
