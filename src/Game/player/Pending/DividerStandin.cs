// Stand-in until the levels branch lands its divider.
using Tugtown.Engine;

namespace VARN;

public class Divider : Component
{
    public Transform? warehouseTrans;
}
