Quenvale.Bench.TweenBench.Run();
