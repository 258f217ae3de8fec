/// <summary>Asset loading lives in the data layer; this type only keeps the name that templates carry.</summary>
public class AssetLoadUtils { }
