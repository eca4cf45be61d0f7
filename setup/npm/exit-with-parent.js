// Loaded with node --require: the server ends when the process that started it does (even on
// SIGKILL), because its standard input, a pipe from that process, then reaches its end.
process.stdin.on('end', () => process.exit(0));
process.stdin.on('error', () => process.exit(0));
process.stdin.resume();
