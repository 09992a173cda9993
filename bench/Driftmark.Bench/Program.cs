using Driftmark.Bench;

return BenchMain.Run(args);
