namespace Driftmark.Game.Battle;

/// <summary>Loads the picture of the tactical map from a resource path.</summary>
public interface IAtlasLoader
{
    string atlasPath { get; set; }
}
