namespace Ingame.AI;

/// <summary>One step of a sorter pipeline; it works on the sorter's working lists.</summary>
public delegate void SortMethod();
