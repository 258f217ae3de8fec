/// <summary>
/// Spikes that spread along a surface. Minimal until its own issue lands: it is only the terrain the hero
/// tells apart when a hit comes from below; it neither spreads nor hurts.
/// </summary>
public class SpikeTerrain : TerrainLevelMechanic { }
