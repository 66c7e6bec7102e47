/*
 * SetTip redraws the whole hint on each call, replacing the row of output pictures instead of
 * adding to it, and any scene reference left unset just skips its part.
 */
using System.Numerics;
using SnackStack.Platform;

namespace SnackStack.Game;

/// <summary>A hint: where the carried item goes (the input picture) and what can be made of it there.</summary>
public sealed class ProduceUITip : Component
{
    [Setting] private Image? inputImage;
    [Setting] private Transform? rightContainer;
    [Setting] private Template? elementTemplate;
    [Setting] private GameObject? visualForMultiOutputObject;

    public Image? InputImage => inputImage;
    public Transform? RightContainer => rightContainer;

    public void SetTip(Sprite? input, IReadOnlyList<Sprite?> outputs)
    {
        if (inputImage != null) inputImage.Sprite = input;
        if (rightContainer != null)
        {
            foreach (var child in rightContainer.Children) World.Destroy(child.GameObject);
            if (elementTemplate != null)
                foreach (var sprite in outputs)
                {
                    var element = World.Instantiate(elementTemplate, rightContainer);
                    element.Transform.LocalScale = Vector3.One;
                    // The element's own component names the picture to fill; a template without
                    // that component falls back to an Image on its root.
                    var image = element.GetComponent<ProduceUITipElement>()?.Icon ?? element.GetComponent<Image>();
                    if (image != null) image.Sprite = sprite;
                }
        }
        // Counts list entries, null sprites included: two outputs show this object, one or none
        // hides it.
        visualForMultiOutputObject?.SetActive(outputs.Count > 1);
    }
}
