/*
 * Dresses the game loading scene once, in Start: the text comes from GameCenterLocText and the
 * spinner is copied from the template that CanvasController supplies, and neither is filled in
 * while no live GameCenterLocText exists.
 */
using Marquee.Platform;

namespace Marquee.App.GameCenter;

/// <summary>Fills the loading scene: the loading text and a copy of the overlay's spinner. Start only; main thread.</summary>
public class GC_LoadingScreen : Component
{
    public Marquee.Platform.UI.Text? loadingText;
    public SceneObject? GraphicsContainer;
    public float spinnerSize = 200f;

    protected override void Start()
    {
        try
        {
            if (GameCenterLocText.Instance is { IsAlive: true } texts)
            {
                if (loadingText != null)
                {
                    loadingText.Value = texts.Loc_Loading;
                }

                // Either may be missing; the scene then goes without a spinner.
                if (EnterGameCenter.LoadingSpinnerTemplate is { } template && GraphicsContainer != null)
                {
                    SceneObject spinner = Marquee.Platform.SceneData.Objects.Instantiate(template, GraphicsContainer);
                    spinner.SetActive(true);
                    // The minimum size needs a LayoutElement, which the template may lack, so one
                    // is added on demand.
                    var element = spinner.GetComponent<Marquee.Platform.UI.LayoutElement>() ?? spinner.AddComponent<Marquee.Platform.UI.LayoutElement>();
                    element.MinWidth = spinnerSize;
                    element.MinHeight = spinnerSize;
                    // Puts the spinner after the container's other children.
                    spinner.SetAsLastSibling();
                }
            }
            else if (Shell.AppTextManager.instance != null)
            {
                Log.Error("NOT YET IMPLEMENTED LOADING SCREEN TO USE AppTextHandler SCRIPT");
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or Marquee.Platform.SceneData.SceneDataException)
        {
            Log.Warning("GC_LoadingScreen: " + ex.Message);
        }
    }
}
