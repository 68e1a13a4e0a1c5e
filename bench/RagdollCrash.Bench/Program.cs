// Benchmarks are added below; this entry point keeps the project building.
return 0;
