using System.Numerics;
using Calmora.Platform;
using Calmora.Services;

namespace Calmora.Ui;

/// <summary>
/// Turns layout nodes into scene objects: a UI rectangle each, with the node's image (a flat
/// shape or an icon), text (with its caption key) and button, colours that follow the palette,
/// and the node's children in order; a node may keep turning (<see cref="RotationScript"/>), be
/// shown only in some build variants (<see cref="PlatformBasedActive"/>) or take its place by
/// variant (<see cref="PlatformBasedPosition"/>). Only images the layout marks as catching, and
/// buttons, take touches; everything else lets them through to what lies behind.
/// </summary>
public static class UiBuilder
{
    /// <summary>Icons are drawn at this many pixels a canvas unit: sharp up to a window 2400 pixels high.</summary>
    public const float ICON_PIXELS_PER_UNIT = 1.25f;

    /// <summary>The name of a button's child that labels it while it has the keyboard's focus.</summary>
    public const string TOOLTIP = "tooltip";

    public static UiBuilt Build(UiContext context, UiNode node, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(node);
        UiBuilt? built = null;
        BuildNode(context, node, null, parent, ref built);
        return built!;
    }

    private static SceneObject BuildNode(UiContext context, UiNode node, UiNode? parentNode, SceneObject parent, ref UiBuilt? built)
    {
        var scene = parent.Scene;
        var obj = new SceneObject(scene, node.name, parent);
        built ??= new UiBuilt(obj);
        built.Add(obj);

        var stretched = node.anchor is null && (node.anchorMin is not null || node.anchorMax is not null);
        var anchorMin = UiNode.Vec(node.anchor ?? node.anchorMin, new Vector2(0.5f, 0.5f));
        var anchorMax = UiNode.Vec(node.anchor ?? node.anchorMax, new Vector2(0.5f, 0.5f));
        var rect = obj.AddComponent(new UiRect
        {
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            Pivot = UiNode.Vec(node.pivot, new Vector2(0.5f, 0.5f)),
            AnchoredPosition = UiNode.Vec(node.pos, Vector2.Zero),
            SizeDelta = UiNode.Vec(node.size, stretched ? Vector2.Zero : new Vector2(100f, 100f)),
        });
        if (node.rotation != 0f) obj.LocalAngle = node.rotation;
        if (node.rotationSpeed != 0f) RotationScript.AddTo(obj, node.rotationSpeed);
        if (node.activeOn is { } variants) PlatformBasedActive.AddTo(obj, variants.pm, variants.android, variants.ios);
        if (node.platformPos is { } place) PlatformBasedPosition.AddTo(rect, UiNode.Vec(place.ios, Vector2.Zero), UiNode.Vec(place.android, Vector2.Zero));

        Image? image = null;
        if (node.image is { } imageData) image = AddImage(context, obj, rect, imageData, node.button is not null);
        if (node.text is { } textData) AddText(context, obj, textData, built, parentNode?.image?.shape == UiShape.Pill);
        if (node.button is { } buttonData)
        {
            image ??= obj.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
            AddButton(context, obj, image, node, buttonData);
        }

        foreach (var child in node.children) BuildNode(context, child, node, obj, ref built);
        // A button's child named "tooltip" is its label, shown while it has the focus.
        if (obj.GetComponent<UiButton>() is { } withLabel && obj.FindChild(TOOLTIP) is { } tooltip)
        {
            withLabel.tooltip = tooltip;
            tooltip.SetActive(false);
        }
        if (!node.active) obj.SetActive(false);
        return obj;
    }

    private static Image AddImage(UiContext context, SceneObject obj, UiRect rect, UiImageData data, bool isButton)
    {
        var image = new Image
        {
            RaycastTarget = data.@catch || isButton,
            Color = context.Resolve(data.color).WithAlpha(data.alpha),
        };
        switch (data.shape)
        {
            case UiShape.Rounded:
                image.Sprite = context.Sprites.Rounded(data.radius);
                break;
            case UiShape.Pill:
                var size = rect.Size;
                image.Sprite = context.Sprites.Rounded(MathF.Min(size.X, size.Y) / 2f);
                break;
            case UiShape.Icon:
                var side = MathF.Max(rect.Size.X, rect.Size.Y);
                image.Sprite = context.Icons.Get(data.icon!.Value, (int)MathF.Ceiling(side * ICON_PIXELS_PER_UNIT));
                image.PreserveAspect = true;
                break;
        }
        obj.AddComponent(image);
        if (UiContext.IsThemed(data.color)) obj.AddComponent(new UiPaletteColor { context = context, role = data.color, image = image });
        return image;
    }

    /// <param name="inPill">The text is the label of a pill, whose rounded ends it keeps clear of.</param>
    private static void AddText(UiContext context, SceneObject obj, UiTextData data, UiBuilt built, bool inPill)
    {
        var text = obj.AddComponent(new Text
        {
            Content = data.content,
            FontSize = data.fontSize,
            Alignment = data.align,
            WrapLines = data.wrap,
            LineSpacing = data.lineSpacing,
            Color = context.Resolve(data.color).WithAlpha(data.alpha),
            RaycastTarget = false,
        });
        if (UiContext.IsThemed(data.color)) obj.AddComponent(new UiPaletteColor { context = context, role = data.color, text = text });
        if (!string.IsNullOrEmpty(data.caption))
        {
            var caption = obj.AddComponent(new CaptionText { context = context, text = text, key = data.caption, inPill = inPill });
            if (!string.IsNullOrEmpty(data.group)) built.Group(data.group).Add(caption);
        }
    }

    private static void AddButton(UiContext context, SceneObject obj, Image catcher, UiNode node, UiButtonData data)
    {
        Image? veil = null;
        if (data.hover)
        {
            // The veil is the button's first child: over its own image, under its label and icon.
            var veilObject = new SceneObject(obj.Scene, node.name + "Hover", obj);
            veilObject.AddComponent(new UiRect().Stretch());
            var radius = data.radius ?? node.image switch
            {
                { shape: UiShape.Rounded } rounded => rounded.radius,
                { shape: UiShape.Pill } => MathF.Min(obj.GetComponent<UiRect>()!.Size.X, obj.GetComponent<UiRect>()!.Size.Y) / 2f,
                _ => context.Look.buttonRadius,
            };
            veil = veilObject.AddComponent(new Image
            {
                Sprite = context.Sprites.Rounded(radius),
                Color = context.Resolve("ink").WithAlpha(0f),
                RaycastTarget = false,
            });
            veilObject.AddComponent(new UiPaletteColor { context = context, role = "ink", image = veil });
        }
        var button = obj.AddComponent(new Button());
        obj.AddComponent(new UiButton { button = button, catcher = catcher, veil = veil });
    }
}
