namespace VARN;

/// <summary>The pre-configured attribution events; a member's name is matched against the table's unique identifiers.</summary>
public enum AdjustEventTrack
{
    test_event_delete = 0,
}
