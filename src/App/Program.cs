// Passes the arguments to AppMain.Run, whose result becomes the exit code.
return Orbek.App.AppMain.Run(args);
