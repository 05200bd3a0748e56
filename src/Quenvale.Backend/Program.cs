// Runs the standalone server and passes its result on as the exit code.
return await Quenvale.Backend.StandaloneServer.RunAsync(args);
