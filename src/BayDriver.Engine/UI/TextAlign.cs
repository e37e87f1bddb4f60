/*
 * Lists three horizontal alignments; Left is the zero default.
 */
namespace BayDriver.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
