/*
 * Fills a ModelLibrary with builders keyed by the string name of the model kind. CreateLibrary
 * makes a new library and hands it to RegisterAll, which registers the kinds named in ModelKinds
 * one by one and then passes the same library on to the model classes that register their own.
 */
using Riveteer.Engine;

namespace Riveteer.Game.Models;

/// <summary>Registers every model kind of the game; each is built the first time a scene shows it.</summary>
public static class GameModels
{
    public static ModelLibrary CreateLibrary()
    {
        var library = new ModelLibrary();
        RegisterAll(library);
        return library;
    }

    /// <summary>
    /// Adds to the library it is given, so a caller that already holds one can fill it without
    /// CreateLibrary.
    /// </summary>
    public static void RegisterAll(ModelLibrary library)
    {
        // The builder is passed as a method, not called, so no hero mesh is made here.
        library.Register(ModelKinds.Hero, HeroModel.Build);
        library.Register(ModelKinds.GroundBlock, BlockModels.Ground);
        library.Register(ModelKinds.GroundFill, BlockModels.GroundFill);
        library.Register(ModelKinds.WallBlock, BlockModels.Wall);
        library.Register(ModelKinds.Brick, BlockModels.Brick);
        library.Register(ModelKinds.BreakableBlock, BlockModels.Breakable);
        library.Register(ModelKinds.ItemBlock, BlockModels.ItemBlock);
        library.Register(ModelKinds.Girder, BlockModels.Girder);
        library.Register(ModelKinds.Coin, PickupModels.Coin);
        library.Register(ModelKinds.Hat, PickupModels.Hat);
        library.Register(ModelKinds.Beer, PickupModels.Beer);
        library.Register(ModelKinds.Hammer, PickupModels.Hammer);
        library.Register(ModelKinds.Wrench, PickupModels.Wrench);
        library.Register(ModelKinds.Screwdriver, PickupModels.Screwdriver);
        library.Register(ModelKinds.CheckpointFlag, PropModels.CheckpointFlag);
        library.Register(ModelKinds.Lift, PropModels.Lift);
        library.Register(ModelKinds.Sky, BackgroundModels.Sky);
        library.Register(ModelKinds.Skyline, BackgroundModels.Skyline);
        library.Register(ModelKinds.Crane, BackgroundModels.Crane);
        EnemyModels.RegisterAll(library);
        StomperModels.RegisterAll(library);
        CaveModels.RegisterAll(library);
        PlatformModels.RegisterAll(library);
        // HazardModels and MineModels hold their kind names and builders themselves, so a kind
        // added to either goes into its own RegisterAll.
        HazardModels.RegisterAll(library);
        AlienModels.RegisterAll(library);
        MineModels.RegisterAll(library);
        FoundryModels.RegisterAll(library);
    }
}
