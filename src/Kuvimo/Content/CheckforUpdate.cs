using System.Collections;
using System.Globalization;
using Kuvimo.Engine.Bundles;
using Kuvimo.Engine.Core;
using Kuvimo.Helpers;
using Kuvimo.Screens;
using ScreenLoader = Kuvimo.Engine.Core.Screens;

namespace Kuvimo.Content;

/// <summary>The start screen's update check: fetches the bundle manifest (never from the cache)
/// and goes on to "NeedUpdate" with a manifest, to "UnpackingResource" without one.</summary>
public class CheckforUpdate : Component
{
    /// <summary>Setting: the manifest bundle's download link.</summary>
    public string manifestUrl = string.Empty;

    /// <summary>The manifest of this run: unset until a check succeeds, then never cleared.</summary>
    public static BundleManifest? manifest { get; set; }

    /// <summary>The manifest bundle, kept loaded for the run.</summary>
    internal static Bundle? ManifestBundle { get; private set; }

    /// <summary>Forgets the run's manifest (a new run in tests).</summary>
    internal static void ResetForNewRun()
    {
        manifest = null;
        ManifestBundle?.Unload();
        ManifestBundle = null;
        AssetUnpacker.DropReadAhead();
    }

    protected override void Start()
    {
        // The bundles already on disk are read while the manifest is fetched; the unpacking takes them.
        AssetUnpacker.ReadAhead();
        StartRoutine(Check());
    }

    public IEnumerator Check()
    {
        // The engine's connect and stall timeouts bound this wait, so a start without network goes on.
        using var request = BundleRequest.Get(manifestUrl ?? string.Empty);
        while (!request.isDone)
        {
            yield return null;
        }

        DebugHelper.Log("assetbundle " + request.ResponseCode.ToString(CultureInfo.InvariantCulture));
        var bundle = request.Bundle;
        if (bundle is not null)
        {
            var read = bundle.LoadManifest();
            if (read is not null && manifest is null)
            {
                manifest = read;
                ManifestBundle = bundle;
            }
            else
            {
                bundle.Unload();
            }
        }

        ScreenLoader.Load(manifest is not null ? ScreenNames.NeedUpdate : ScreenNames.UnpackingResource);
    }
}
