/*
 * Holds the names under which GameModels.RegisterAll registers builders and by which scene data
 * asks for them. The two sides meet only through the string, so a changed value here needs the
 * same change in the scene data, and a new name needs its own Register call.
 */
namespace Riveteer.Game.Models;

/// <summary>The model kind names scene data uses in <c>MeshRenderer.model</c>.</summary>
public static class ModelKinds
{
    public const string Hero = "Hero";
    public const string GroundBlock = "GroundBlock";
    public const string GroundFill = "GroundFill";
    public const string WallBlock = "WallBlock";
    public const string Brick = "Brick";
    public const string BreakableBlock = "BreakableBlock";
    public const string ItemBlock = "ItemBlock";
    public const string Girder = "Girder";
    public const string Coin = "Coin";
    public const string Hat = "Hat";
    public const string Beer = "Beer";
    public const string Hammer = "Hammer";
    public const string Wrench = "Wrench";
    public const string Screwdriver = "Screwdriver";
    public const string CheckpointFlag = "CheckpointFlag";
    public const string Lift = "Lift";
    public const string Sky = "Sky";
    public const string Skyline = "Skyline";
    public const string Crane = "Crane";
}
