return await Coaster.Server.BackendServer.RunCommandLine(args);
