namespace Kiv.Content;

/// <summary>A step of a package build: <paramref name="Done"/> of <paramref name="Total"/> items of <paramref name="Stage"/> finished, the last one being <paramref name="Item"/>.</summary>
public readonly record struct BuildProgress(string Stage, int Done, int Total, string Item);
