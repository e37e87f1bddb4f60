/*
 * Tells which Gui method, Button, Label or Box, recorded a GuiCommand.
 */
namespace BayDriver.Engine.UI;

public enum GuiCommandKind
{
    Button,
    Label,
    Box,
}
