/*
 * Passes the command line to DesktopApp.Run and exits with its result.
 */
using Skyhook.Desktop;

return DesktopApp.Run(args);
