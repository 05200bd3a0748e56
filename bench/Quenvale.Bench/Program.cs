Quenvale.Bench.TweenBench.Run();
Quenvale.Bench.UiBench.Run();
