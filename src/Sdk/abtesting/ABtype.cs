namespace VeltoSDK;

/// <summary>The names of the remotely configured settings; a game that runs tests adds its members here.</summary>
public enum ABtype
{
}
