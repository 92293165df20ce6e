using ScreenLoader = Kuvimo.Engine.Core.Screens;
using System.Collections;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Helpers;

namespace Kuvimo.Ads;

/// <summary>Screen changes by name for buttons.</summary>
public class ButtonHelper : Component
{
    public Button? button;

    protected override void Start() => button = GetComponent<Button>();

    public void gotoscene(string scenename) => ScreenLoader.Load(scenename);

    public void gotosceneAsync(string scenename) => StartRoutine(LoadInBackground(scenename));

    /// <summary>Does nothing.</summary>
    public void gotourl(string url)
    {
        _ = url;
    }

    private static IEnumerator LoadInBackground(string scenename)
    {
        var operation = ScreenLoader.LoadAsync(scenename);
        while (!operation.isDone)
        {
            DebugHelper.Log("Progress " + operation.progress);
            yield return null;
        }
    }
}
