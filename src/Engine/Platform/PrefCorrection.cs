namespace Tugtown.Engine;

/// <summary>A stored value that was read as another one: the key, the value in the file and the value used.</summary>
public readonly record struct PrefCorrection(string Key, string Stored, string Used, string Range);
