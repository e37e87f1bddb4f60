/*
 * Keeps one draw recorded by Gui, which passes Hovered and Pressed as false except for buttons.
 */
using BayDriver.Engine.Mathematics;

namespace BayDriver.Engine.UI;

public readonly record struct GuiCommand(GuiCommandKind Kind, RectF Rect, string Text, Color Color, bool Hovered, bool Pressed);
