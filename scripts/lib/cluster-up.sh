# Sourced by scripts/test and scripts/cluster-test: brings up the cluster and both game servers
# for the cluster tests and exports where they are. The servers are started anew so that they
# save every player every 2 seconds.
cluster_up() {
  export TOLVENMARK_SAVE_INTERVAL=2 TOLVENMARK_CLUSTER_NO_BUILD=1
  scripts/cluster stop-servers || return 1
  scripts/cluster start || { echo "the cluster could not be started (see above)" >&2; return 1; }
  TOLVENMARK_CLUSTER_DIR=$(scripts/cluster dir) || return 1
  export TOLVENMARK_CLUSTER_DIR
  export TOLVENMARK_CLUSTER_PORT=${TOLVENMARK_CLUSTER_PORT:-3420}
  unset TOLVENMARK_SAVE_INTERVAL TOLVENMARK_CLUSTER_NO_BUILD
}
