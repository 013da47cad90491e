using System.Diagnostics;

namespace Brimble.Game;

/// <summary>
/// The catalogue's skin models (<see cref="SkinMeshes"/>, one per skin in catalogue order),
/// worked out on the thread pool from the moment the catalogue is read, while the rest of the
/// scene is composed; <see cref="Take"/> hands them over on the main thread, waiting for the last
/// ones if need be. A model is plain data made from its look alone, so nothing of the scene is
/// touched off the main thread.
/// </summary>
public sealed class SkinModels
{
    private readonly Task<SkinMeshes[]> building;
    private double buildMilliseconds;

    /// <summary>Starts building the models of <paramref name="catalogue"/>.</summary>
    public SkinModels(SkinCatalogueDefinition catalogue)
    {
        Catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        building = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var models = Build(catalogue);
            buildMilliseconds = clock.Elapsed.TotalMilliseconds;
            return models;
        });
    }

    public SkinCatalogueDefinition Catalogue { get; }

    /// <summary>How long the models took to build on the thread pool, in milliseconds; known once they are taken.</summary>
    public double BuildMilliseconds => building.IsCompleted ? buildMilliseconds : double.NaN;

    /// <summary>How long <see cref="Take"/> waited for them, in milliseconds.</summary>
    public double WaitedMilliseconds { get; private set; }

    /// <summary>Every skin's model, in catalogue order, once all are built.</summary>
    public SkinMeshes[] Take()
    {
        var clock = Stopwatch.StartNew();
        var models = building.GetAwaiter().GetResult();
        WaitedMilliseconds = clock.Elapsed.TotalMilliseconds;
        return models;
    }

    /// <summary>Every skin's model of <paramref name="catalogue"/>, in catalogue order, built side by side.</summary>
    public static SkinMeshes[] Build(SkinCatalogueDefinition catalogue)
    {
        var skins = catalogue.AllSkins.ToArray();
        var models = new SkinMeshes[skins.Length];
        Parallel.For(0, skins.Length, i => models[i] = SkinMeshes.Build(skins[i].look, skins[i].name.Length > 0 ? skins[i].name : "Skin " + skins[i].ID));
        return models;
    }
}
