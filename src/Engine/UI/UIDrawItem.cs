namespace Engine.UI;

/// <summary>One control of a canvas as this frame lays it out: its rectangle in canvas units and what its canvas groups give it.</summary>
public readonly record struct UIDrawItem(Canvas Canvas, UIElement Element, LayoutRect Rect, float Alpha, bool Interactable, bool BlocksRaycasts);
